using System.Runtime.InteropServices;

namespace Knotless.Platform.Desktop;

/// <summary>
/// Whether a window can be opened at all. Raylib cannot recover from a failed window system
/// start (it crashes the process), so on X11 the display is tried before Raylib is called.
/// </summary>
internal static partial class DisplayCheck
{
    private static IntPtr held;

    /// <summary>
    /// Null when the display answers. The connection stays open until <see cref="Release"/>: a bare
    /// X server (Xvfb) resets when its last client leaves and refuses connections meanwhile, which
    /// would catch the window being opened right after this check.
    /// </summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "no display is set (DISPLAY is empty).";
        }

        try
        {
            var connection = XOpenDisplay(null);
            if (connection == IntPtr.Zero)
            {
                return $"the display {display} cannot be reached.";
            }

            Release();
            held = connection;
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 client library (libX11) is not installed.";
        }
    }

    /// <summary>The connection held since a successful <see cref="Problem"/>, or zero.</summary>
    public static IntPtr Connection => held;

    public static void Release()
    {
        if (held != IntPtr.Zero)
        {
            _ = XCloseDisplay(held);
            held = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
