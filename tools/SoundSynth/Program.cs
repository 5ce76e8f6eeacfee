using Knotless.SoundSynth;

// Usage: SoundSynth [OUTPUT_FOLDER]   (default: the repository's assets/audio)
var output = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "assets", "audio");
Directory.CreateDirectory(output);
foreach (var (file, bytes) in Synth.Files())
{
    var path = Path.Combine(output, file);
    File.WriteAllBytes(path, bytes);
    Console.WriteLine($"SoundSynth: {path} ({bytes.Length} bytes)");
}

return 0;

static string FindRepoRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Knotless.slnx")))
        {
            return dir.FullName;
        }
    }

    throw new InvalidOperationException("Run from inside the repository, or name the output folder.");
}
