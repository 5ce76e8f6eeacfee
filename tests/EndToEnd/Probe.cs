using Knotless.App;

namespace Knotless.EndToEnd;

/// <summary>
/// Test-only entry point: `dotnet Knotless.EndToEnd.dll OPTIONS…` runs the game's real window
/// and loop, drawing <see cref="TestPicture"/> instead of the scene.
/// </summary>
public static class Probe
{
    /// <summary>"1": the game's own frames, then how many thread-pool threads the run started ("pool threads: N").</summary>
    public const string PoolVariable = "KNOTLESS_PROBE_POOL";

    public static int Main(string[] args)
    {
        if (Environment.GetEnvironmentVariable(PoolVariable) == "1")
        {
            var code = GameRunner.Run(args, Console.Out, Console.Error);
            Console.WriteLine($"pool threads: {ThreadPool.ThreadCount}");
            return code;
        }

        TestPicture.ImagePath = Path.Combine(Path.GetTempPath(), $"knotless-probe-{Environment.ProcessId}.png");
        TestPicture.WriteImage(TestPicture.ImagePath);
        try
        {
            return GameRunner.Run(args, Console.Out, Console.Error, window => window.FramePainter = Painter(window));
        }
        finally
        {
            File.Delete(TestPicture.ImagePath);
        }
    }

    private static Action<World, DrawList> Painter(Knotless.Platform.Desktop.DesktopBackend window)
    {
        if (Environment.GetEnvironmentVariable(LanguageProbe.Variable) == "1")
        {
            return LanguageProbe.Painter(window);
        }

        if (Environment.GetEnvironmentVariable(FadeProbe.Variable) is { Length: > 0 } folder)
        {
            return FadeProbe.Painter(window, folder, Environment.GetEnvironmentVariable(FadeProbe.ResizeVariable) == "1");
        }

        if (Environment.GetEnvironmentVariable(SmallTextProbe.Variable) == "1")
        {
            return SmallTextProbe.Painter();
        }

        return TestPicture.Paint;
    }
}
