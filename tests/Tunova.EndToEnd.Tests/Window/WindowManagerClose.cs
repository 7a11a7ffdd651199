using System.Runtime.InteropServices;

namespace Tunova.EndToEnd.Tests.Window;

/// <summary>
/// What a window manager sends when the player presses a window's close button: a WM_DELETE_WINDOW client message of
/// the WM_PROTOCOLS kind, to the window found by its title among the display's top-level windows.
/// </summary>
internal static class WindowManagerClose
{
    private const int CLIENT_MESSAGE = 33;
    // An XEvent is 24 longs on a 64-bit system.
    private const int XEVENT_LONGS = 24;

    /// <summary>Sends the close request to the window titled <paramref name="title"/>; false when no such window is open.</summary>
    public static bool Send(string displayName, string title)
    {
        var display = XOpenDisplay(displayName);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            var root = XDefaultRootWindow(display);
            if (XQueryTree(display, root, out _, out _, out var children, out var count) == 0)
            {
                return false;
            }
            var window = IntPtr.Zero;
            for (var i = 0; i < count && window == IntPtr.Zero; i++)
            {
                var child = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XFetchName(display, child, out var name) != 0 && name != IntPtr.Zero)
                {
                    if (Marshal.PtrToStringAnsi(name) == title) window = child;
                    XFree(name);
                }
            }
            XFree(children);
            if (window == IntPtr.Zero)
            {
                return false;
            }
            // XClientMessageEvent, a long each: type, serial, send_event, display, window, message_type, format, data.
            var e = new long[XEVENT_LONGS];
            e[0] = CLIENT_MESSAGE;
            e[2] = 1;
            e[3] = display;
            e[4] = window;
            e[5] = XInternAtom(display, "WM_PROTOCOLS", false);
            e[6] = 32;
            e[7] = XInternAtom(display, "WM_DELETE_WINDOW", false);
            XSendEvent(display, window, false, 0, e);
            XSync(display, false);
            return true;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);

    [DllImport("libX11.so.6")]
    private static extern int XFetchName(IntPtr display, IntPtr window, out IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, long mask, long[] e);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, bool discard);
}
