using Knotless.SoundSynth;

// Usage: SoundSynth [OUTPUT_FOLDER]   (default: the repository's assets/audio)
var output = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "assets", "audio");
Directory.CreateDirectory(output);
Write("Popping.wav", Synth.Popping());
Write("Bgm.wav", Synth.BackgroundTune());
return 0;

void Write(string file, short[] samples)
{
    var path = Path.Combine(output, file);
    File.WriteAllBytes(path, WavEncoder.Encode(samples, 1, Synth.SampleRate));
    Console.WriteLine($"SoundSynth: {path} ({samples.Length / (double)Synth.SampleRate:0.###} s)");
}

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
