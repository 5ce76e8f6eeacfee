/*
 * Compares the game's window with a bare Raylib loop by running each in child processes of this
 * same program, then printing medians of first-frame time and peak memory. Without a child or soak
 * mode, it acts as the parent: a warm-up game run supplies the line file and window size that the
 * bare runs need, and measured pairs follow. Each child prints a report line, which the parent
 * parses from its captured output.
 */
using System.Diagnostics;
using System.Globalization;
using Knotless.WindowFigures;

// Parent: dotnet run -c Release --project tools/WindowFigures [-- --runs 10 --frames 600 | -- --soak 15000]
// Needs a display (DISPLAY, e.g. Xvfb :99 -screen 0 1080x1920x24 with LIBGL_ALWAYS_SOFTWARE=1).
var mode = args.Length > 0 ? args[0] : "";
switch (mode)
{
    case "--game-child":
        Report(GameWindow.Run(Int(args[1]), args.Length > 2 ? args[2] : null, 0));
        return;
    case "--bare-child":
        Report(BareWindow.Run(Int(args[1]), Int(args[2]), Int(args[3]), args[4]));
        return;
    case "--soak":
        // Runs in this process and prints no final report; 15000 frames give up to 15 memory
        // samples, one per 1000.
        GameWindow.Run(Int(args[1]), null, 1000);
        return;
}

var runs = Option("--runs", 10);
var frames = Option("--frames", 600);
var linesFile = Path.Combine(Path.GetTempPath(), $"knotless-bare-lines-{Environment.ProcessId}.txt");
try
{
    // The first game run is a warm-up (disk caches, fontconfig) that also names the lines and the size.
    var warm = Child("--game-child", frames.ToString(CultureInfo.InvariantCulture), linesFile);
    var size = warm.Split('\n').First(l => l.StartsWith("size:", StringComparison.Ordinal))[5..].Trim().Split(' ');
    var game = new List<ChildReport>();
    var bare = new List<ChildReport>();
    for (var i = 0; i < runs; i++)
    {
        // Alternated so that a change in the machine's load falls on both kinds alike.
        bare.Add(ChildReport.Parse(Child("--bare-child", size[0], size[1], frames.ToString(CultureInfo.InvariantCulture), linesFile))!);
        // With no line file passed, measured game runs skip writing it, so that work adds nothing
        // to their peak memory.
        game.Add(ChildReport.Parse(Child("--game-child", frames.ToString(CultureInfo.InvariantCulture)))!);
    }

    Console.WriteLine($"window {size[0]}x{size[1]}, {frames} frames, {runs} alternated runs, load {File.ReadAllText("/proc/loadavg").Trim()}");
    Print("first frame (ms since start)", game.Select(r => r.FirstFrameMs), bare.Select(r => r.FirstFrameMs));
    Print("peak RSS (MiB)", game.Select(r => r.PeakRssKib / 1024.0), bare.Select(r => r.PeakRssKib / 1024.0));
    Console.WriteLine($"game frames drawn before the board's first: {string.Join(' ', game.Select(r => r.FramesBeforeFirst))}");
}
finally
{
    File.Delete(linesFile);
}

static void Print(string what, IEnumerable<double> game, IEnumerable<double> bare)
{
    var g = Median(game);
    var b = Median(bare);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: game {g:F1}, bare {b:F1}, ratio {g / b:F2}"));
}

static double Median(IEnumerable<double> values)
{
    var v = values.Order().ToArray();
    // An even count averages the middle two: 10 runs use sorted indexes 4 and 5.
    return v.Length % 2 == 1 ? v[v.Length / 2] : (v[(v.Length / 2) - 1] + v[v.Length / 2]) / 2;
}

static string Child(params string[] childArgs)
{
    var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
    // Under the dotnet host the process path is the host itself, so the assembly must precede the
    // child's own arguments.
    if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
    {
        info.ArgumentList.Add(typeof(ChildReport).Assembly.Location);
    }

    foreach (var a in childArgs)
    {
        info.ArgumentList.Add(a);
    }

    using var p = Process.Start(info)!;
    // Drained before waiting, because a child facing a full pipe would block and never exit.
    var output = p.StandardOutput.ReadToEnd();
    p.WaitForExit();
    // A missing report line marks failure; the exit code is not consulted.
    if (ChildReport.Parse(output) is null)
    {
        throw new InvalidOperationException($"The child run {string.Join(' ', childArgs)} reported nothing:\n{output}");
    }

    return output;
}

static void Report(ChildReport? report)
{
    if (report is not null)
    {
        Console.WriteLine(report.Format());
    }
}

static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

int Option(string name, int fallback)
{
    var i = Array.IndexOf(args, name);
    // A name given last, without a value, also yields the fallback.
    return i >= 0 && i + 1 < args.Length ? Int(args[i + 1]) : fallback;
}
