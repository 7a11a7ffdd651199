using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Tunova.Engine.Input;

namespace Tunova.Engine.Raylib;

/// <summary>
/// Reads the keyboard and the left mouse button of an X display as raw input events, each with the time the display
/// server gave it, on a thread and a display connection of its own that sleeps on the connection until the server
/// sends: the window's own reads wait while a frame is drawn (with software drawing that may be longer than a frame),
/// and a busy machine may wake the thread late, but the server's time is the key's. The frame thread takes the changes from a lock-free queue.
/// </summary>
internal sealed unsafe class X11KeyReader : IDisposable
{
    private const int GENERIC_EVENT = 35;
    private const int XI_ALL_MASTER_DEVICES = 1;
    private const int XI_RAW_KEY_PRESS = 13;
    private const int XI_RAW_KEY_RELEASE = 14;
    private const int XI_RAW_BUTTON_PRESS = 15;
    private const int XI_RAW_BUTTON_RELEASE = 16;
    private const int LEFT_BUTTON = 1;
    private const short POLL_IN = 1;
    private const int POLL_TIMEOUT_MS = 100;

    // A server time further than this from the local clock comes from another machine's clock (a remote display).
    private const double LOCAL_CLOCK_SECONDS = 1.0;

    private readonly ConcurrentQueue<KeyEvent> changes = new();
    private readonly IntPtr display;
    private readonly int opcode;
    private readonly Dictionary<int, Key> keys;
    private readonly Func<double> now;
    private readonly Thread thread;
    private volatile bool stopping;

    private X11KeyReader(IntPtr display, int opcode, Dictionary<int, Key> keys, Func<double> now)
    {
        this.display = display;
        this.opcode = opcode;
        this.keys = keys;
        this.now = now;
        // Above the frame and the audio threads, where the system allows it, so a busy machine wakes it first.
        thread = new Thread(Run) { IsBackground = true, Name = "key reader", Priority = ThreadPriority.Highest };
        thread.Start();
    }

    /// <summary>The keys it reads; the window's own reads go on for the others.</summary>
    public IEnumerable<Key> Keys => keys.Values.Distinct();

    /// <summary>
    /// A reader of the display the window is on (its "DISPLAY"), or null where there is no X display with raw input
    /// events (version 2.2 of its input extension) to read.
    /// </summary>
    /// <param name="now">The local monotonic clock, seconds, whose milliseconds the server's times count.</param>
    public static X11KeyReader? TryStart(Func<double> now)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !NativeLibrary.TryLoad("libX11.so.6", out _) || !NativeLibrary.TryLoad("libXi.so.6", out _))
        {
            return null;
        }
        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero)
        {
            return null;
        }
        int major = 2, minor = 2;
        if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0
            || major < 2 || (major == 2 && minor < 2))
        {
            XCloseDisplay(display);
            return null;
        }
        var bits = stackalloc byte[4];
        bits[XI_RAW_KEY_PRESS >> 3] |= 1 << (XI_RAW_KEY_PRESS & 7);
        bits[XI_RAW_KEY_RELEASE >> 3] |= 1 << (XI_RAW_KEY_RELEASE & 7);
        bits[XI_RAW_BUTTON_PRESS >> 3] |= 1 << (XI_RAW_BUTTON_PRESS & 7);
        bits[XI_RAW_BUTTON_RELEASE >> 3] |= 1 << (XI_RAW_BUTTON_RELEASE & 7);
        var mask = new XIEventMask { DeviceId = XI_ALL_MASTER_DEVICES, MaskLength = 4, Mask = bits };
        XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
        XSync(display, false);

        var keys = new Dictionary<int, Key>();
        foreach (var (key, keysym) in Keysyms())
        {
            var code = XKeysymToKeycode(display, (IntPtr)keysym);
            if (code != 0)
            {
                keys[code] = key;
            }
        }
        return new X11KeyReader(display, opcode, keys, now);
    }

    /// <summary>The next change in the order it happened, if any.</summary>
    public bool TryTake(out KeyEvent change) => changes.TryDequeue(out change);

    public void Dispose()
    {
        stopping = true;
        thread.Join();
        XCloseDisplay(display);
    }

    private void Run()
    {
        var xevent = stackalloc byte[192];
        var wait = new PollFd { Fd = XConnectionNumber(display), Events = POLL_IN };
        while (!stopping)
        {
            while (XPending(display) > 0)
            {
                XNextEvent(display, xevent);
                var cookie = (XGenericEventCookie*)xevent;
                if (cookie->Type != GENERIC_EVENT || cookie->Extension != opcode || !XGetEventData(display, cookie))
                {
                    continue;
                }
                try
                {
                    Take(cookie->EventType, (XIRawEvent*)cookie->Data);
                }
                finally
                {
                    XFreeEventData(display, cookie);
                }
            }
            // Sleeps until the server sends something (or a while passes, to see a stop): no polling, and the events
            // keep their server times, so how late this wakes only delays them, never misdates them.
            poll(&wait, 1, POLL_TIMEOUT_MS);
        }
    }

    private void Take(int type, XIRawEvent* e)
    {
        var isDown = type is XI_RAW_KEY_PRESS or XI_RAW_BUTTON_PRESS;
        Key key;
        if (type is XI_RAW_BUTTON_PRESS or XI_RAW_BUTTON_RELEASE)
        {
            if (e->Detail != LEFT_BUTTON)
            {
                return;
            }
            key = Key.None;
        }
        else if (!keys.TryGetValue(e->Detail, out key))
        {
            return;
        }
        changes.Enqueue(new KeyEvent(key, isDown, LocalTime((uint)e->Time)));
    }

    // The server counts milliseconds of the same monotonic clock in 32 bits: put them back on the local clock,
    // at the middle of their millisecond.
    private double LocalTime(uint serverMilliseconds)
    {
        var local = now();
        var localMilliseconds = (long)(local * 1000);
        var behind = (uint)localMilliseconds - serverMilliseconds;
        var time = (localMilliseconds - behind + 0.5) / 1000;
        return Math.Abs(time - local) < LOCAL_CLOCK_SECONDS ? time : local;
    }

    // The X keysym of every key the engine knows.
    private static IEnumerable<(Key Key, int Keysym)> Keysyms()
    {
        for (var i = 0; i < 26; i++)
        {
            yield return (Key.A + i, 'a' + i);
        }
        for (var i = 0; i < 10; i++)
        {
            yield return (Key.Digit0 + i, '0' + i);
        }
        yield return (Key.Space, 0x20);
        yield return (Key.Escape, 0xff1b);
        yield return (Key.Enter, 0xff0d);
        yield return (Key.Tab, 0xff09);
        yield return (Key.Backspace, 0xff08);
        yield return (Key.Delete, 0xffff);
        yield return (Key.Left, 0xff51);
        yield return (Key.Up, 0xff52);
        yield return (Key.Right, 0xff53);
        yield return (Key.Down, 0xff54);
        yield return (Key.Home, 0xff50);
        yield return (Key.End, 0xff57);
        yield return (Key.LeftShift, 0xffe1);
        yield return (Key.RightShift, 0xffe2);
        yield return (Key.LeftControl, 0xffe3);
        yield return (Key.RightControl, 0xffe4);
        yield return (Key.LeftSuper, 0xffeb);
        yield return (Key.RightSuper, 0xffec);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EventType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EventType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern byte XKeysymToKeycode(IntPtr display, IntPtr keysym);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, bool discard);

    [DllImport("libX11.so.6")]
    private static extern int XPending(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XConnectionNumber(IntPtr display);

    [DllImport("libc", SetLastError = true)]
    private static extern int poll(PollFd* fds, nuint count, int timeout);

    [DllImport("libX11.so.6")]
    private static extern int XNextEvent(IntPtr display, byte* xevent);

    [DllImport("libX11.so.6")]
    private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport("libX11.so.6")]
    private static extern bool XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [DllImport("libX11.so.6")]
    private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [DllImport("libXi.so.6")]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport("libXi.so.6")]
    private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
