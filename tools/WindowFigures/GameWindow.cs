using System.Globalization;
using Knotless.App;
using Knotless.Platform;

namespace Knotless.WindowFigures;

/// <summary>The game itself, `--level 1` for a number of frames, watched from inside its own process.</summary>
public static class GameWindow
{
    /// <param name="linesFile">Where the first board frame's lines are written for the bare loop (null: not written).</param>
    /// <param name="soakEvery">Prints the resident set every so many frames, drawing without frame pacing (0: paced, no samples).</param>
    public static ChildReport? Run(int frames, string? linesFile, int soakEvery)
    {
        Log.ConsoleEnabled = false;
        var first = -1.0;
        var firstFrame = -1;
        var frame = 0;
        var size = "";
        var code = GameRunner.Run(
            ["--level", "1", "--frames", frames.ToString(CultureInfo.InvariantCulture)],
            ConsoleWriter.Out,
            ConsoleWriter.Error,
            window =>
            {
                window.PaceFrames = soakEvery == 0;
                size = string.Create(CultureInfo.InvariantCulture, $"size: {window.ScreenWidth} {window.ScreenHeight}");
                window.FramePainter = (world, list) =>
                {
                    FrameDrawer.Build(world, list);
                    if (first < 0 && list.Commands.Exists(c => c.Kind == DrawKind.Line))
                    {
                        first = ChildReport.SinceProcessStart();
                        firstFrame = frame;
                        if (linesFile is not null)
                        {
                            File.WriteAllLines(linesFile, list.Commands.Where(c => c.Kind == DrawKind.Line)
                                .Select(c => BareWindow.Format(c.A, c.B, c.Width, c.ColorA, window.ScreenHeight)));
                        }
                    }

                    frame++;
                    if (soakEvery > 0 && frame % soakEvery == 0)
                    {
                        Console.WriteLine(string.Create(
                            CultureInfo.InvariantCulture,
                            $"rss: {frame} {ChildReport.Status("VmRSS")} {GC.GetTotalMemory(false) / 1024} glyphs {window.GlyphCount}"));
                    }
                };
            });
        // The size is printed once the peak is read: the console's writer is the harness's, not the game's.
        var hwm = ChildReport.Status("VmHWM");
        if (size.Length > 0)
        {
            Console.WriteLine(size);
        }

        return code == GameRunner.ExitOk ? new ChildReport(first, firstFrame, hwm) : null;
    }
}
