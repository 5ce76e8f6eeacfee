using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Knotless.WindowFigures;

/// <summary>
/// The yardstick: a plain Raylib-cs loop with the game's window flags and size, drawing the lines the
/// game's first board frame drew, and nothing else.
/// </summary>
public static class BareWindow
{
    public static ChildReport Run(int width, int height, int frames, string linesFile)
    {
        var lines = File.ReadAllLines(linesFile).Select(Parse).ToArray();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "Bare");
        Raylib.SetTargetFPS(60);
        var first = 0.0;
        for (var frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            if (frame == 0)
            {
                first = ChildReport.SinceProcessStart();
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(30, 31, 36, 255));
            foreach (var (a, b, w, c) in lines)
            {
                Raylib.DrawLineEx(a, b, w, c);
            }

            Raylib.EndDrawing();
        }

        Raylib.CloseWindow();
        return new ChildReport(first, 0, ChildReport.Status("VmHWM"));
    }

    /// <summary>One line as the game child wrote it: x0 y0 x1 y1 width r g b a, in Raylib's y-down pixels.</summary>
    public static string Format(Vector2 a, Vector2 b, float width, Knotless.Platform.Color c, int screenHeight) =>
        string.Create(
            CultureInfo.InvariantCulture,
            $"{a.X} {screenHeight - a.Y} {b.X} {screenHeight - b.Y} {width} {(int)(c.R * 255)} {(int)(c.G * 255)} {(int)(c.B * 255)} {(int)(c.A * 255)}");

    private static (Vector2 A, Vector2 B, float Width, Color Colour) Parse(string line)
    {
        var f = line.Split(' ').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        return (new Vector2(f[0], f[1]), new Vector2(f[2], f[3]), f[4], new Color((byte)f[5], (byte)f[6], (byte)f[7], (byte)f[8]));
    }
}
