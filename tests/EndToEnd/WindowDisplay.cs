using System.Diagnostics;

namespace Knotless.EndToEnd;

/// <summary>
/// The display a class of window tests draws on: a virtual Xvfb screen of its own, so classes run side by side, or
/// the session's (DISPLAY) where Xvfb is not installed, which the classes then take in turns. With neither, every
/// window test fails and says why, unless KNOTLESS_SKIP_WINDOW_TESTS=1 asks for them to be skipped.
/// </summary>
public sealed class WindowDisplay : IDisposable
{
    public const string SkipVariable = "KNOTLESS_SKIP_WINDOW_TESTS";

    // Windows of two classes on one screen would take each other's pointer and keyboard.
    private static readonly SemaphoreSlim SessionDisplay = new(1, 1);

    private readonly Process? xvfb;
    private readonly bool holdsSessionDisplay;

    public WindowDisplay()
    {
        if (Environment.GetEnvironmentVariable(SkipVariable) == "1")
        {
            Problem = "skipped on request";
            Skipped = true;
            return;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var program = FindOnPath("Xvfb");
        if (!string.IsNullOrEmpty(display) && program is null)
        {
            SessionDisplay.Wait();
            holdsSessionDisplay = true;
            Display = display;
            return;
        }

        if (program is null)
        {
            Problem = "DISPLAY is not set and Xvfb is not installed (Debian: apt-get install xvfb libgl1-mesa-dri fontconfig fonts-dejavu-core " +
                      $"fonts-wqy-microhei xdotool, as .ci/run does). Set {SkipVariable}=1 to skip the window tests on purpose.";
            return;
        }

        try
        {
            xvfb = StartXvfb(program, out var number);
            Display = ":" + number;
            SoftwareGl = true;
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception or TimeoutException)
        {
            Problem = "Xvfb could not be started: " + ex.Message;
        }
    }

    public string? Display { get; }

    /// <summary>Why there is no display.</summary>
    public string? Problem { get; }

    public bool Skipped { get; }

    /// <summary>A virtual screen has no GPU: Mesa draws in software.</summary>
    public bool SoftwareGl { get; }

    /// <summary>Fails (or skips) the calling test when no display is available.</summary>
    public string Require()
    {
        Skip.If(Skipped, $"{SkipVariable}=1");
        if (Display is null)
        {
            Assert.Fail("The window tests have no display: " + Problem);
        }

        return Display!;
    }

    public void Dispose()
    {
        if (holdsSessionDisplay)
        {
            SessionDisplay.Release();
        }

        if (xvfb is null)
        {
            return;
        }

        try
        {
            if (!xvfb.HasExited)
            {
                xvfb.Kill();
                xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }

        xvfb.Dispose();
    }

    /// <summary>
    /// Xvfb picks a free display number itself and reports it (-displayfd) once it accepts clients;
    /// -noreset keeps it from restarting (and refusing clients) each time the last window closes.
    /// </summary>
    private static Process StartXvfb(string program, out int number)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1080x1920x24", "-nolisten", "tcp", "-noreset" })
        {
            info.ArgumentList.Add(a);
        }

        var process = Process.Start(info) ?? throw new InvalidOperationException("the process did not start");
        var errors = process.StandardError.ReadToEndAsync();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result?.Trim(), out number))
        {
            var finished = process.WaitForExit(100);
            if (!finished)
            {
                process.Kill();
            }

            var detail = errors.Wait(1000) ? errors.Result.Trim() : "";
            process.Dispose();
            throw new TimeoutException("it reported no display number. " + detail);
        }

        return process;
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
