/*
 * Compares the synthesizer's output with the committed audio assets, first the file names in their
 * order and then each file byte for byte, so a change to the synthesizer needs regenerated assets.
 */
using Knotless.SoundSynth;

namespace Knotless.Platform.Tests;

public sealed class SoundSynthTests
{
    [Fact]
    public void TheCommittedSoundsAreExactlyWhatTheSynthesizerMakes()
    {
        var files = Synth.Files();

        Assert.Equal(["Popping.wav", "Bgm.wav", "Select.wav", "Swap.wav", "Solved.wav"], files.Select(f => f.FileName));
        foreach (var (fileName, bytes) in files)
        {
            var committed = File.ReadAllBytes(Path.Combine(RepoFolders.Assets, "audio", fileName));
            Assert.True(committed.AsSpan().SequenceEqual(bytes), $"assets/audio/{fileName} differs from the synthesizer's output; run tools/SoundSynth");
        }
    }
}
