using Knotless.App;

namespace Knotless.EndToEnd;

/// <summary>
/// Test-only entry point: `dotnet Knotless.EndToEnd.dll OPTIONS…` runs the game's real window
/// and loop, drawing <see cref="TestPicture"/> instead of the scene.
/// </summary>
public static class Probe
{
    public static int Main(string[] args)
    {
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
