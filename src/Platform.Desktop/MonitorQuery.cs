using System.Numerics;
using System.Runtime.InteropServices;

namespace Knotless.Platform.Desktop;

/// <summary>
/// The monitor the window opens on, asked of the X server before any window exists: a throw-away
/// window only to read the monitor cost more than a tenth of a second of start-up.
/// </summary>
internal static partial class MonitorQuery
{
    /// <summary>
    /// The primary monitor (else the first) of the display that <see cref="DisplayCheck"/> holds open, or
    /// the whole screen when the server has no monitor list; null when there is no X connection.
    /// </summary>
    public static (int Width, int Height, Vector2 Origin)? Primary(IntPtr display)
    {
        if (display == IntPtr.Zero)
        {
            return null;
        }

        try
        {
            var monitors = XRRGetMonitors(display, XDefaultRootWindow(display), true, out var count);
            if (monitors != IntPtr.Zero)
            {
                try
                {
                    if (Pick(monitors, count) is { } found)
                    {
                        return found;
                    }
                }
                finally
                {
                    XRRFreeMonitors(monitors);
                }
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the RandR library the screen stands for the monitor.
        }

        var screen = XDefaultScreen(display);
        return (XDisplayWidth(display, screen), XDisplayHeight(display, screen), Vector2.Zero);
    }

    private static unsafe (int Width, int Height, Vector2 Origin)? Pick(IntPtr monitors, int count)
    {
        var list = new ReadOnlySpan<MonitorInfo>((void*)monitors, count);
        foreach (var m in list)
        {
            if (m.Primary != 0)
            {
                return (m.Width, m.Height, new Vector2(m.X, m.Y));
            }
        }

        return list.IsEmpty ? null : (list[0].Width, list[0].Height, new Vector2(list[0].X, list[0].Y));
    }

    /// <summary>XRRMonitorInfo (LP64).</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct MonitorInfo
    {
        public nuint Name;
        public int Primary;
        public int Automatic;
        public int OutputCount;
        public int X;
        public int Y;
        public int Width;
        public int Height;
        public int WidthMillimetres;
        public int HeightMillimetres;
        public IntPtr Outputs;
    }

    [LibraryImport("libXrandr.so.2")]
    private static partial IntPtr XRRGetMonitors(IntPtr display, nuint window, [MarshalAs(UnmanagedType.Bool)] bool active, out int count);

    [LibraryImport("libXrandr.so.2")]
    private static partial void XRRFreeMonitors(IntPtr monitors);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);
}
