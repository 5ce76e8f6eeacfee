using System.Globalization;
using System.Runtime.InteropServices;

namespace Knotless.EndToEnd;

/// <summary>What a window manager does to the game's window, done straight through Xlib.</summary>
internal static class X11
{
    private const int ClientMessage = 33;

    /// <summary>The game's window once it shows, as xdotool names it.</summary>
    public static string FindGameWindow(string display)
    {
        var xdotool = WindowDisplay.FindOnPath("xdotool");
        Assert.True(xdotool is not null, "xdotool is needed to find the window (apt-get install xdotool, as .ci/run does).");
        return WindowRun.Tool(xdotool!, display, "search", "--sync", "--onlyvisible", "--name", "^Knotless$").Split('\n')[0].Trim();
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
    private static extern int XCloseDisplay(IntPtr display);
}
