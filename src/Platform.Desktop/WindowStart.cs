using System.Numerics;
using Raylib_cs;

namespace Knotless.Platform.Desktop;

/// <summary>
/// The window made but not yet shown. Opening it takes most of start-up, so the game's own checks run
/// meanwhile; the backend made from it shows it, and a start nobody takes is closed unseen, Raylib's
/// messages from meanwhile with it.
/// </summary>
public sealed class WindowStart : IDisposable
{
    private static Task<(string? Problem, (int Width, int Height, Vector2 Origin)? Monitor)>? asked;
    private readonly Task<FontSet.Prepared>? fonts;
    private bool taken;

    private WindowStart(string? problem, Task<FontSet.Prepared>? fonts)
    {
        Problem = problem;
        this.fonts = fonts;
    }

    /// <summary>Why the window could not be opened, or null when it is open (and hidden).</summary>
    public string? Problem { get; }

    /// <summary>
    /// Starts asking the X server on a worker, ahead of <see cref="Begin"/>, which takes the answer; a run that
    /// will not open the window after all gives it back with <see cref="ForgetDisplay"/>.
    /// </summary>
    public static void AskDisplayEarly() => asked ??= WorkerThread.Run("Display check", AskDisplay);

    /// <summary>Closes the connection an early ask opened.</summary>
    public static void ForgetDisplay()
    {
        if (Interlocked.Exchange(ref asked, null) is { } ask)
        {
            ask.Wait();
            DisplayCheck.Release();
        }
    }

    /// <summary>Checks the display and opens the window hidden; a failure is kept as <see cref="Problem"/> until the start is taken.</summary>
    public static WindowStart Begin()
    {
        // The X server is asked on a worker while Raylib's library loads here.
        var display = Interlocked.Exchange(ref asked, null) ?? WorkerThread.Run("Display check", AskDisplay);
        RaylibLog.Install();
        RaylibLog.Hold();
        var (problem, monitor) = display.GetAwaiter().GetResult();
        if (problem is not null)
        {
            return new WindowStart("The window could not be opened: " + problem, null);
        }

        // fontconfig is asked, the fonts rasterized and the sound card opened while the window and its GL
        // context are made; the glyph atlases become GL textures later.
        var fonts = WorkerThread.Run("Fonts", static () => FontSet.Prepare(FontLocator.FindFaces()));
        AudioDevice.BeginOpen();
        try
        {
            OpenHidden(monitor);
            GiveBackStartupMemory();
        }
        catch (WindowUnavailableException ex)
        {
            return new WindowStart(ex.Message, fonts);
        }
        finally
        {
            DisplayCheck.Release();
        }

        return new WindowStart(null, fonts);
    }

    /// <summary>
    /// What the start-up has dropped so far goes back before the first scene loads: the garbage of reading and
    /// compiling, which the scene's allocations would otherwise pile onto fresh pages, and the blocks the
    /// workers freed in their C heap arenas. Both would stay resident for the whole run and set its peak.
    /// </summary>
    private static void GiveBackStartupMemory()
    {
        GC.Collect(0);
        NativeHeap.ReturnFreePages();
    }

    private static (string? Problem, (int Width, int Height, Vector2 Origin)? Monitor) AskDisplay() =>
        DisplayCheck.Problem() is { } problem ? (problem, null) : (null, MonitorQuery.Primary(DisplayCheck.Connection));

    /// <summary>The backend's part: Raylib's messages go into the log, and a window that did not open is reported now.</summary>
    internal Task<FontSet.Prepared> Take()
    {
        ObjectDisposedException.ThrowIf(taken, this);
        taken = true;
        RaylibLog.Release(deliver: true);
        if (Problem is not null)
        {
            AudioDevice.Abandon();
            DiscardFonts();
            throw new WindowUnavailableException(Problem);
        }

        return fonts!;
    }

    /// <summary>Closes the window unseen unless a backend took it.</summary>
    public void Dispose()
    {
        if (taken)
        {
            return;
        }

        taken = true;
        RaylibLog.Release(deliver: false);
        AudioDevice.Abandon();
        DiscardFonts();
        if (Problem is null)
        {
            Raylib.CloseWindow();
        }
    }

    private void DiscardFonts() => fonts?.ContinueWith(static t => t.Result.Discard(), TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously);

    private static void OpenHidden((int Width, int Height, Vector2 Origin)? monitor)
    {
        Raylib.SetTraceLogLevel(DesktopBackend.RaylibLogLevel);
        var (monitorWidth, monitorHeight, origin) = monitor ?? MeasureMonitor();
        var (width, height) = WindowSizing.Fit(monitorWidth, monitorHeight);

        // Created at its final size: a window resized after creation draws its first frames on the old surface.
        // Hidden until it is in place: a window moved while showing reports the pointer where it was
        // before the move until the pointer itself moves.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.HiddenWindow);
        StartupTrace.Mark("window opening");
        Raylib.InitWindow(width, height, DesktopBackend.WindowTitle);
        StartupTrace.Mark("window open");
        if (!Raylib.IsWindowReady())
        {
            throw new WindowUnavailableException("The window could not be opened: no OpenGL driver was found.");
        }

        if (monitorWidth > 0 && monitorHeight > 0)
        {
            Raylib.SetWindowPosition((int)origin.X + ((monitorWidth - width) / 2), (int)origin.Y + ((monitorHeight - height) / 2));
        }

        Raylib.SetWindowMinSize(180, 320);
    }

    /// <summary>
    /// The monitor the window will open on, read from a hidden window that is closed again: only where the
    /// window system cannot be asked first (not X11).
    /// </summary>
    private static (int Width, int Height, Vector2 Origin) MeasureMonitor()
    {
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, DesktopBackend.WindowTitle);
        if (!Raylib.IsWindowReady())
        {
            throw new WindowUnavailableException("The window could not be opened: no OpenGL driver was found.");
        }

        var monitor = Raylib.GetCurrentMonitor();
        var result = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor), Raylib.GetMonitorPosition(monitor));
        Raylib.CloseWindow();
        return result;
    }
}
