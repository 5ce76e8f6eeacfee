/*
 * Writes each WAV that Synth renders into the chosen folder, creating the folder if needed and
 * replacing files of the same name.
 */
using Knotless.Platform.Testing;
using Knotless.SoundSynth;

// Usage: SoundSynth [OUTPUT_FOLDER]   (default: the repository's assets/audio)
var output = args.Length > 0 ? args[0] : Path.Combine(RepoFolders.Assets, "audio");
Directory.CreateDirectory(output);
foreach (var (file, bytes) in Synth.Files())
{
    var path = Path.Combine(output, file);
    File.WriteAllBytes(path, bytes);
    Console.WriteLine($"SoundSynth: {path} ({bytes.Length} bytes)");
}

return 0;
