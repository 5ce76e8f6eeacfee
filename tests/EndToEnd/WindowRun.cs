using System.Diagnostics;
using System.Numerics;
using BigGustave;

namespace Knotless.EndToEnd;

/// <summary>A finished run of the game's window in a child process.</summary>
public sealed record WindowRun(int ExitCode, string Output, string Errors)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    /// <summary>The game itself, as built beside the tests.</summary>
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Knotless.dll");

    /// <summary>This assembly run as the probe program.</summary>
    public static string ProbeDll => Path.Combine(AppContext.BaseDirectory, "Knotless.EndToEnd.dll");

    public static WindowRun Start(string dll, string? display, bool softwareGl, params string[] args) =>
        Start(dll, display, softwareGl, args, []);

    public static WindowRun Start(string dll, string? display, bool softwareGl, string[] args, params (string Name, string Value)[] environment) =>
        Start(dll, display, softwareGl, args, null, environment);

    /// <param name="whileRunning">Runs once the game has started, before waiting for it to end (driving its input).</param>
    public static WindowRun Start(string dll, string? display, bool softwareGl, string[] args, Action<Process>? whileRunning, params (string Name, string Value)[] environment)
    {
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";

        // A test run started as a background job ignores Ctrl+C and Ctrl+\ and would hand that on to the game, which
        // keeps it as any Unix program does; env gives the game the defaults back, as if started from a terminal.
        var interruptIgnored = Signals.InterruptIgnored();
        var info = new ProcessStartInfo(interruptIgnored ? "env" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (interruptIgnored)
        {
            info.ArgumentList.Add("--default-signal=INT,QUIT");
            info.ArgumentList.Add(host);
        }

        info.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        if (display is null)
        {
            info.Environment.Remove("DISPLAY");
        }
        else
        {
            info.Environment["DISPLAY"] = display;
        }

        foreach (var (name, value) in environment)
        {
            info.Environment[name] = value;
        }

        if (softwareGl)
        {
            info.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        }

        using var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            whileRunning?.Invoke(process);
        }
        catch
        {
            process.Kill(entireProcessTree: true);
            throw;
        }

        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The window run did not finish within {Limit.TotalSeconds} s: {string.Join(' ', args)}");
        }

        return new WindowRun(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>Runs a helper program (xdotool) to its end and returns what it printed.</summary>
    public static string Tool(string program, string? display, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        if (display is not null)
        {
            info.Environment["DISPLAY"] = display;
        }

        using var process = Process.Start(info) ?? throw new InvalidOperationException(program + " did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill();
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish");
        }

        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({process.ExitCode}): {errors.Result}");
        }

        return output.Result;
    }

    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Errors}";
}

/// <summary>Pixel reading of a screenshot in the draw list's terms (fractions of the window, y up).</summary>
public sealed class Screenshot(Png png)
{
    public int Width => png.Width;

    public int Height => png.Height;

    public static Screenshot Open(string path) => new(Png.Open(path));

    public Pixel At(float fx, float fy)
    {
        var x = Math.Clamp((int)(fx * Width), 0, Width - 1);
        var y = Math.Clamp((int)((1 - fy) * Height), 0, Height - 1);
        return png.GetPixel(x, y);
    }

    /// <summary>The pixel at a screen position in pixels, y up.</summary>
    public Pixel AtScreen(Vector2 p)
    {
        var x = Math.Clamp((int)MathF.Floor(p.X), 0, Width - 1);
        var y = Math.Clamp((int)MathF.Floor(Height - p.Y), 0, Height - 1);
        return png.GetPixel(x, y);
    }

    /// <summary>How many pixels inside the rectangle (fractions, y up) differ clearly from the pixel <paramref name="dx"/> to their right.</summary>
    public int CountUnlikeShifted(float x0, float y0, float x1, float y1, int dx)
    {
        var count = 0;
        for (var y = (int)((1 - y1) * Height); y < (int)((1 - y0) * Height); y++)
        {
            for (var x = (int)(x0 * Width); x < (int)(x1 * Width) && x + dx < Width; x++)
            {
                var a = png.GetPixel(x, y);
                var b = png.GetPixel(x + dx, y);
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60)
                {
                    count++;
                }
            }
        }

        return count;
    }

    public static bool Near(Pixel p, Color c, int tolerance = 12) =>
        Math.Abs(p.R - (c.R * 255)) <= tolerance && Math.Abs(p.G - (c.G * 255)) <= tolerance && Math.Abs(p.B - (c.B * 255)) <= tolerance;

    /// <summary>How many pixels inside the rectangle (screen pixels, y up) differ clearly from <paramref name="from"/>.</summary>
    public int CountDifferentPixels(Rect r, Color from) =>
        CountDifferent(r.X / Width, r.Y / Height, r.XMax / Width, r.YMax / Height, from);

    /// <summary>How many pixels inside the rectangle (fractions, y up) differ clearly from <paramref name="from"/>.</summary>
    public int CountDifferent(float x0, float y0, float x1, float y1, Color from)
    {
        var count = 0;
        for (var y = (int)((1 - y1) * Height); y < (int)((1 - y0) * Height); y++)
        {
            for (var x = (int)(x0 * Width); x < (int)(x1 * Width); x++)
            {
                if (!Near(png.GetPixel(x, y), from, 40))
                {
                    count++;
                }
            }
        }

        return count;
    }
}
