using System.Diagnostics;
using System.Globalization;
using Knotless.KillTest;
using Knotless.Platform.Testing;

// Starts the game on --level with a key script that solves it, kills it at a random moment (most of them
// within a few milliseconds of the win form's save), and checks after each kill that gd.json is whole and
// not older than the last save seen to complete. Progress carries over from run to run, so every run plays
// the next level and its win saves.
var kills = 200;
var seed = 15;
string? game = null;
for (var i = 0; i < args.Length - 1; i += 2)
{
    switch (args[i])
    {
        case "--kills": kills = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--game": game = args[i + 1]; break;
    }
}

var root = RepoFolders.Root;
game ??= Path.Combine(root, "src", "App", "bin", "Debug", "net10.0", "Knotless.dll");
if (!File.Exists(game))
{
    Console.Error.WriteLine($"KillTest: the game is not built at {game} (dotnet build src/App).");
    return 2;
}

var streaming = Path.Combine(Path.GetDirectoryName(game)!, "StreamingAssets");
var data = Directory.CreateTempSubdirectory("knotless-kill-").FullName;
var file = Path.Combine(data, "gd.json");
var random = new Random(seed);
var scripts = new Dictionary<int, (string Keys, int Frames)?>();
var failures = new List<string>();
var saveTimes = new List<double>();
var lastLevel = 0;
var killed = 0;
var killedNearSave = 0;
for (var run = 0; killed < kills && run < kills * 3; run++)
{
    var level = File.Exists(file) ? ProgressCheck.Read(file, out _)?.Level ?? 1 : 1;
    if (!scripts.TryGetValue(level, out var script))
    {
        scripts[level] = script = KeyScript.Solve(level, streaming);
    }

    if (script is null)
    {
        Console.WriteLine($"KillTest: level {level} has no key script; starting over from level 1.");
        File.Delete(file);
        lastLevel = 0;
        continue;
    }

    // Until a save time is known, runs go to their end; after that most kills land within 25 ms of it.
    var nearSave = saveTimes.Count > 0 && random.Next(3) > 0;
    double? killAt = saveTimes.Count == 0 ? null
        : nearSave ? saveTimes.Average() + ((random.NextDouble() * 50) - 25)
        : random.NextDouble() * saveTimes.Average() * 1.5;

    var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var a in new[] { game, "--headless", "--level", level.ToString(CultureInfo.InvariantCulture), "--keys", script.Value.Keys,
                 "--frames", script.Value.Frames.ToString(CultureInfo.InvariantCulture), "--data", data })
    {
        info.ArgumentList.Add(a);
    }

    var clock = Stopwatch.StartNew();
    using var process = Process.Start(info)!;
    process.OutputDataReceived += (_, _) => { };
    process.ErrorDataReceived += (_, _) => { };
    process.BeginOutputReadLine();
    process.BeginErrorReadLine();

    // The file is watched while the game runs: each whole record seen is a save that completed.
    var seen = lastLevel;
    double? savedAt = null;
    var wasKilled = false;
    while (!process.HasExited)
    {
        if (killAt is { } at && clock.Elapsed.TotalMilliseconds >= at)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            wasKilled = true;
            break;
        }

        if (ProgressCheck.Read(file, out _) is { } now && now.Level > seen)
        {
            seen = now.Level;
            savedAt ??= clock.Elapsed.TotalMilliseconds;
        }

        Thread.Sleep(1);
    }

    process.WaitForExit();
    if (savedAt is { } s && !wasKilled)
    {
        saveTimes.Add(s);
    }

    var after = ProgressCheck.Read(file, out var problem);
    if (after is null && (lastLevel > 0 || seen > 0))
    {
        failures.Add($"run {run}: {problem}");
    }
    else if (after is not null && after.Level < seen)
    {
        failures.Add($"run {run}: gd.json went back to level {after.Level} after level {seen} was saved");
    }

    lastLevel = after?.Level ?? lastLevel;
    if (wasKilled)
    {
        killed++;
        killedNearSave += nearSave ? 1 : 0;
    }
}

Console.WriteLine($"KillTest: {killed} kills ({killedNearSave} within 25 ms of the win save, which took about {(saveTimes.Count == 0 ? 0 : saveTimes.Average()):0} ms from start), " +
                  $"{failures.Count} failures, progress reached level {lastLevel}, seed {seed}.");
foreach (var f in failures)
{
    Console.WriteLine("  " + f);
}

Directory.Delete(data, recursive: true);
return failures.Count == 0 ? 0 : 1;
