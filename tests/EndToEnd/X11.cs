using System.Globalization;
using System.Runtime.InteropServices;

namespace Knotless.EndToEnd;

/// <summary>What a window manager does to the game's window, done straight through Xlib.</summary>
internal static class X11
{
    private const int ClientMessage = 33;

    /// <summary>The window of <paramref name="game"/> once it shows, as xdotool names it; by process, as a display may hold other games' windows.</summary>
    public static string FindGameWindow(string display, System.Diagnostics.Process game)
    {
        var xdotool = WindowDisplay.FindOnPath("xdotool");
        Assert.True(xdotool is not null, "xdotool is needed to find the window (apt-get install xdotool, as .ci/run does).");
        return WindowRun.Tool(xdotool!, display, "search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Knotless$")
            .Split('\n')[0].Trim();
    }

    /// <summary>Asks the window to close the way a window manager's close button does (WM_DELETE_WINDOW).</summary>
    public static void RequestClose(string display, string window)
    {
        Assert.True(Environment.Is64BitProcess, "the X event layout below is the 64-bit one");
        var connection = XOpenDisplay(display);
        Assert.True(connection != IntPtr.Zero, "cannot connect to X display " + display);
        try
        {
            var message = new XClientMessageEvent
            {
                Type = ClientMessage,
                Window = nuint.Parse(window, CultureInfo.InvariantCulture),
                MessageType = XInternAtom(connection, "WM_PROTOCOLS", false),
                Format = 32,
                Data0 = (nint)XInternAtom(connection, "WM_DELETE_WINDOW", false),
            };
            Assert.True(XSendEvent(connection, message.Window, false, 0, ref message) != 0, "the close request was not sent");
            XFlush(connection);
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    /// <summary>What the window shows now, as the X server holds it: rows top-down of (r, g, b).</summary>
    public static (byte R, byte G, byte B)[,] CaptureWindow(string display, string window)
    {
        Assert.True(Environment.Is64BitProcess, "the XImage layout below is the 64-bit one");
        var connection = XOpenDisplay(display);
        Assert.True(connection != IntPtr.Zero, "cannot connect to X display " + display);
        try
        {
            var id = nuint.Parse(window, CultureInfo.InvariantCulture);
            Assert.True(XGetWindowAttributes(connection, id, out var attributes) != 0, "the window's size could not be read");
            var image = XGetImage(connection, id, 0, 0, (uint)attributes.Width, (uint)attributes.Height, nuint.MaxValue, ZPixmap);
            Assert.True(image != IntPtr.Zero, "the window could not be read");
            try
            {
                var header = Marshal.PtrToStructure<XImage>(image);
                Assert.True(header.BitsPerPixel == 32 && header.RedMask == 0xFF0000 && header.BlueMask == 0xFF, "a 24-bit screen is expected (Xvfb -screen 0 WxHx24)");
                var pixels = new (byte, byte, byte)[header.Height, header.Width];
                for (var y = 0; y < header.Height; y++)
                {
                    for (var x = 0; x < header.Width; x++)
                    {
                        var v = (uint)Marshal.ReadInt32(header.Data, (y * header.BytesPerLine) + (x * 4));
                        pixels[y, x] = ((byte)(v >> 16), (byte)(v >> 8), (byte)v);
                    }
                }

                return pixels;
            }
            finally
            {
                XFree(Marshal.PtrToStructure<XImage>(image).Data);
                XFree(image);
            }
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    /// <summary>
    /// Waits until the window shows the same picture in two captures a little apart and that picture
    /// passes <paramref name="ready"/>: the frames drawn meanwhile have settled, however slow the machine.
    /// Only <paramref name="region"/> (pixels, rows top-down) is compared when given: the rest may move for good.
    /// A picture of one colour does not count: that is a window nothing has been drawn in yet.
    /// </summary>
    public static (byte R, byte G, byte B)[,] WaitUntilStill(
        string display, string window, Func<(byte R, byte G, byte B)[,], bool>? ready = null, string what = "a still picture", (int X, int Y, int Width, int Height)? region = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        var last = CaptureWindow(display, window);
        while (true)
        {
            Thread.Sleep(100);
            var now = CaptureWindow(display, window);
            if (Same(last, now, region) && !Uniform(now, region) && (ready is null || ready(now)))
            {
                return now;
            }

            Assert.True(DateTime.UtcNow < deadline, $"the window did not settle on {what} within 60 s");
            last = now;
        }
    }

    private static bool Same((byte, byte, byte)[,] a, (byte, byte, byte)[,] b, (int X, int Y, int Width, int Height)? region) =>
        a.GetLength(0) == b.GetLength(0) && a.GetLength(1) == b.GetLength(1) && Cells(a, region).All(c => a[c.Y, c.X] == b[c.Y, c.X]);

    private static bool Uniform((byte, byte, byte)[,] a, (int X, int Y, int Width, int Height)? region)
    {
        var cells = Cells(a, region).ToArray();
        return cells.Length == 0 || cells.All(c => a[c.Y, c.X] == a[cells[0].Y, cells[0].X]);
    }

    /// <summary>The cells of <paramref name="region"/> (the whole picture when null) that lie inside the picture.</summary>
    private static IEnumerable<(int Y, int X)> Cells((byte, byte, byte)[,] a, (int X, int Y, int Width, int Height)? region)
    {
        var (x0, y0, width, height) = region ?? (0, 0, a.GetLength(1), a.GetLength(0));
        for (var y = Math.Max(0, y0); y < Math.Min(a.GetLength(0), y0 + height); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(a.GetLength(1), x0 + width); x++)
            {
                yield return (y, x);
            }
        }
    }

    /// <summary>
    /// Top-level windows made and shown on the display while <paramref name="run"/> runs, as the X server
    /// reports them (Xlib's own helper windows count as made, never as shown).
    /// </summary>
    public static (int Made, int Shown) WatchWindows(string display, Action run)
    {
        var connection = XOpenDisplay(display);
        Assert.True(connection != IntPtr.Zero, "cannot connect to X display " + display);
        var e = Marshal.AllocHGlobal(XEventSize);
        try
        {
            XSelectInput(connection, XDefaultRootWindow(connection), SubstructureNotifyMask);
            XSync(connection, false);
            run();

            // A client that closed its connection had its requests answered first (XCloseDisplay syncs), so its events are all in.
            XSync(connection, false);
            var (made, shown) = (0, 0);
            while (XPending(connection) > 0)
            {
                XNextEvent(connection, e);
                switch (Marshal.ReadInt32(e))
                {
                    case CreateNotify: made++; break;
                    case MapNotify: shown++; break;
                }
            }

            return (made, shown);
        }
        finally
        {
            Marshal.FreeHGlobal(e);
            XCloseDisplay(connection);
        }
    }

    private const int CreateNotify = 16;
    private const int MapNotify = 19;
    private const nint SubstructureNotifyMask = 1 << 19;
    private const int XEventSize = 24 * 8;

    private const int ZPixmap = 2;

    /// <summary>The head of XWindowAttributes (LP64); only the size is read.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 136)]
    private struct XWindowAttributes
    {
        [FieldOffset(8)]
        public int Width;

        [FieldOffset(12)]
        public int Height;
    }

    /// <summary>The head of XImage (LP64).</summary>
    [StructLayout(LayoutKind.Explicit)]
    private struct XImage
    {
        [FieldOffset(0)]
        public int Width;

        [FieldOffset(4)]
        public int Height;

        [FieldOffset(16)]
        public IntPtr Data;

        [FieldOffset(44)]
        public int BytesPerLine;

        [FieldOffset(48)]
        public int BitsPerPixel;

        [FieldOffset(56)]
        public nuint RedMask;

        [FieldOffset(64)]
        public nuint GreenMask;

        [FieldOffset(72)]
        public nuint BlueMask;
    }

    /// <summary>XClientMessageEvent inside the 192-byte XEvent union (LP64).</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XClientMessageEvent
    {
        [FieldOffset(0)]
        public int Type;

        [FieldOffset(32)]
        public nuint Window;

        [FieldOffset(40)]
        public nuint MessageType;

        [FieldOffset(48)]
        public int Format;

        [FieldOffset(56)]
        public nint Data0;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern nuint XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, nuint window, bool propagate, nint eventMask, ref XClientMessageEvent e);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowAttributes(IntPtr display, nuint window, out XWindowAttributes attributes);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XSelectInput(IntPtr display, nuint window, nint eventMask);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, bool discard);

    [DllImport("libX11.so.6")]
    private static extern int XPending(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XNextEvent(IntPtr display, IntPtr e);
}
