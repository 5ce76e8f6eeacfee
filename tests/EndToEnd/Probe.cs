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
            return GameRunner.Run(args, Console.Out, Console.Error, window => window.FramePainter = Environment.GetEnvironmentVariable(LanguageProbe.Variable) == "1" ? LanguageProbe.Painter(window) : TestPicture.Paint);
        }
        finally
        {
            File.Delete(TestPicture.ImagePath);
        }
    }
}
