using System.Globalization;
using BigGustave;

namespace Knotless.EndToEnd;

/// <summary>--screenshot writes what the window shows, smoothed edges included, not the unresolved drawing.</summary>
public sealed class ScreenshotWindowTests(WindowDisplay display) : IClassFixture<WindowDisplay>, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("knotless-e2e-shot-").FullName;

    [SkippableFact]
    public void The_screenshot_equals_a_capture_of_the_window_showing_the_same_board()
    {
        var x = display.Require();
        var path = Path.Combine(folder, "board.png");
        (byte R, byte G, byte B)[,]? captured = null;

        // Level 1 stands still until the first tap, so once the board is up every frame shows the same picture;
        // closing the window then writes the screenshot of one more such frame.
        string[] args = ["--level", "1", "--frames", "1000000", "--screenshot", path, "--data", Path.Combine(folder, "data")];
        var run = WindowRun.Start(WindowRun.GameDll, x, display.SoftwareGl, args, game =>
        {
            var window = X11.FindGameWindow(x, game);
            captured = X11.WaitUntilStill(x, window, picture => Colours(picture) > 40, "an anti-aliased board (over 40 colours)");
            X11.RequestClose(x, window);
        });
        Assert.True(run.ExitCode == 0, run.ToString());

        var shot = Png.Open(path);
        Assert.NotNull(captured);
        Assert.Equal((captured.GetLength(1), captured.GetLength(0)), (shot.Width, shot.Height));
        var differing = 0;
        for (var y = 0; y < shot.Height; y++)
        {
            for (var px = 0; px < shot.Width; px++)
            {
                var p = shot.GetPixel(px, y);
                var c = captured[y, px];
                if (Math.Abs(p.R - c.R) > 2 || Math.Abs(p.G - c.G) > 2 || Math.Abs(p.B - c.B) > 2)
                {
                    differing++;
                }
            }
        }

        Assert.True(differing == 0, string.Create(CultureInfo.InvariantCulture, $"{differing} pixels of the screenshot differ from the window"));

    }

    /// <summary>
    /// Smoothed line edges blend the line colours into the background: far more colours than the scene's own
    /// few. Fewer means the board is not up yet, or the window is not anti-aliased and the comparison proves little.
    /// </summary>
    private static int Colours((byte R, byte G, byte B)[,] picture)
    {
        var colours = new HashSet<(byte, byte, byte)>();
        foreach (var c in picture)
        {
            colours.Add(c);
        }

        return colours.Count;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
