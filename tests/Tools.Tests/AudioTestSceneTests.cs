/*
 * Runs the AudioTest scene on bundles built from the repository's own assets, from loading through
 * a button press to the end of the sound. The constructor must build the bundles before the scene
 * is loaded. Durations come from the clips themselves, so the test does not depend on how long the
 * content is.
 */
using Knotless.BundleBuilder;

namespace Knotless.Tools.Tests;

/// <summary>The audio test scene with the game's real content: the tune loops and the button pops.</summary>
public sealed class AudioTestSceneTests : IDisposable
{
    private readonly TestWorld world = new();

    public AudioTestSceneTests()
    {
        Builder.BuildAll(RepoFolders.Assets, AppInfo.StreamingAssetsPath, "Linux");
        // Clears what the build logged, so the closing checks on errors and warnings cover the
        // scene alone.
        Log.Clear();
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void TheTuneLoopsAndTheButtonPops()
    {
        world.LoadScene("AudioTest");
        world.Step();
        var audio = AudioManager.GetInstance();
        Assert.Equal("Bgm", audio.MusicPlayer!.clip!.Name);
        var tuneLength = audio.MusicPlayer.clip.Length;

        world.StepSeconds(tuneLength + 1f);
        Assert.True(audio.MusicPlayer.IsPlaying);
        Assert.False(audio.SoundPlayer!.IsPlaying);

        // The button sits 200 px below the middle of the 720×1280 screen (y grows upwards).
        var onButton = new System.Numerics.Vector2(360, 440);
        // A click needs a press in one frame and a release in a later one, hence two scripted
        // inputs and two steps.
        world.Backend.Script(i => (i.PointerPosition, i.PointerDown, i.PointerHeld) = (onButton, true, true));
        world.Backend.Script(i => (i.PointerPosition, i.PointerUp) = (onButton, true));
        world.Step(2);

        Assert.Equal("Popping", audio.SoundPlayer.clip!.Name);
        Assert.True(audio.SoundPlayer.IsPlaying);
        Assert.Equal(["Bgm", "Popping"], AudioOutput.Device.Report().Playing.Select(v => v.Clip));
        world.StepSeconds(audio.SoundPlayer.clip.Length + 0.05f);
        Assert.False(audio.SoundPlayer.IsPlaying);
        Assert.True(audio.MusicPlayer.IsPlaying);
        Assert.Empty(world.Errors);
        Assert.Empty(world.Warnings);
    }
}
