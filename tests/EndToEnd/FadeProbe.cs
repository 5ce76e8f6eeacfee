using System.Globalization;
using System.Numerics;
using Knotless.Platform.Desktop;

namespace Knotless.EndToEnd;

/// <summary>
/// The probe's scene-change picture: the scene it starts in is drawn in one colour, the same scene loaded
/// again a few frames later in another. A line a frame says how the window's fade stands; shots are taken
/// on the change's frame and half way through the fade, or, when resizing, the window is resized on the
/// change's frame and shot at its new size. The run ends a few frames after the fade has ended.
/// </summary>
public static class FadeProbe
{
    /// <summary>Set to the folder the shots go to; <see cref="ResizeVariable"/> set to 1 resizes during the fade.</summary>
    public const string Variable = "KNOTLESS_PROBE_FADE";
    public const string ResizeVariable = "KNOTLESS_PROBE_FADE_RESIZE";
    public const string ReportPrefix = "probe-fade:";
    public const string ChangeShot = "change.png";
    public const string MiddleShot = "middle.png";
    public const string ResizedShot = "resized.png";
    public const int ChangeFrame = 8;
    public const int FramesAfter = 5;

    public static readonly Color Before = Color.FromBytes(200, 40, 40);
    public static readonly Color After = Color.FromBytes(30, 60, 200);

    /// <summary>A translucent band across the top of the first picture (fractions of the window): drawn blended, it must fade like the rest.</summary>
    public static readonly (Vector2 Min, Vector2 Max) Veil = (new Vector2(0.25f, 0.6f), new Vector2(0.75f, 0.9f));

    public static readonly Color VeilColor = new(1, 1, 1, 0.5f);

    public static Action<World, DrawList> Painter(DesktopBackend window, string folder, bool resize)
    {
        var frame = 0;
        var loads = 0;
        var settled = 0;
        var middleTaken = false;
        (int, int)? resizedFrom = null;
        World? watched = null;
        return (world, list) =>
        {
            if (watched != world)
            {
                watched = world;
                world.SceneLoaded += _ => loads++;
            }

            var opacity = window.SceneFadeOpacity;
            var size = (world.ScreenWidth, world.ScreenHeight);
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{ReportPrefix} frame {frame} loads {loads} opacity {opacity:0.0000} held {window.HoldsFadeFrame} size {size.ScreenWidth}x{size.ScreenHeight}"));
            list.Background = loads == 0 ? Before : After;
            if (loads == 0)
            {
                var screen = new Vector2(world.ScreenWidth, world.ScreenHeight);
                list.Shape(ShapeKind.Rectangle, screen * Veil.Min, screen * Veil.Max, VeilColor, VeilColor, 0);
            }

            if (loads == 1 && frame == ChangeFrame + 1)
            {
                if (resize)
                {
                    // Waits until the window has its new size, so the next frame finds the fade still running.
                    var xdotool = WindowDisplay.FindOnPath("xdotool")!;
                    var display = Environment.GetEnvironmentVariable("DISPLAY");
                    var id = WindowRun.Tool(xdotool, display, "search", "--onlyvisible", "--name", "^Knotless$").Split('\n')[0].Trim();
                    WindowRun.Tool(xdotool, display, "windowsize", "--sync", id, Text(size.ScreenWidth - 60), Text(size.ScreenHeight - 80));
                    resizedFrom = size;
                }
                else
                {
                    window.RequestScreenshot(Path.Combine(folder, ChangeShot));
                }
            }
            else if (!resize && !middleTaken && opacity is > 0.3f and < 0.7f)
            {
                window.RequestScreenshot(Path.Combine(folder, MiddleShot));
                middleTaken = true;
            }
            else if (resizedFrom is { } from && from != size)
            {
                window.RequestScreenshot(Path.Combine(folder, ResizedShot));
                resizedFrom = null;
            }

            if (frame == ChangeFrame)
            {
                world.LoadScene(world.CurrentSceneName!);
            }

            if (loads > 0 && opacity == 0 && resizedFrom is null && ++settled >= FramesAfter)
            {
                Application.Quit();
            }

            frame++;
        };
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
