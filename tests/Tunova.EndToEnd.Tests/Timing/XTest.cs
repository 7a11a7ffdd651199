using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tunova.EndToEnd.Tests.Timing;

/// <summary>A theory that sends key events to a window of its own virtual display; skipped when Xvfb or libXtst is missing.</summary>
public sealed class XTestTheoryAttribute : TheoryAttribute
{
    public XTestTheoryAttribute()
    {
        if (XTest.MissingReason is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>
/// Key presses and releases sent to a display as if typed, each dated on the machine's monotonic clock at the middle
/// of its round trip to the server. Without a window manager the keyboard follows the pointer, so the pointer is put
/// on the window first (it opens in the middle of the screen).
/// </summary>
internal sealed class XTest : IDisposable
{
    /// <summary>The lane keys, left to right, as the game names them, and their X keysyms.</summary>
    public static readonly string[] LANE_KEYS = ["D", "F", "J", "K"];
    private static readonly int[] LANE_KEYSYMS = [0x64, 0x66, 0x6a, 0x6b];

    private readonly IntPtr display;

    public XTest(string displayName)
    {
        display = XOpenDisplay(displayName);
        Assert.NotEqual(IntPtr.Zero, display);
        XTestFakeMotionEvent(display, 0, 640, 512, 0);
        XSync(display, false);
    }

    /// <summary>Why key events cannot be sent here, or null when they can.</summary>
    public static string? MissingReason
    {
        get
        {
            var path = Environment.GetEnvironmentVariable("PATH") ?? "";
            return !OperatingSystem.IsLinux() || !path.Split(Path.PathSeparator).Any(folder => File.Exists(Path.Combine(folder, "Xvfb")))
                || !NativeLibrary.TryLoad("libXtst.so.6", out _)
                ? "Xvfb or libXtst is not installed (Debian packages xvfb, libxtst6; .ci/run installs them)"
                : null;
        }
    }

    public static double Now() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>Spins the last two milliseconds, so that a send leaves within microseconds of its instant.</summary>
    public static void WaitUntil(double when)
    {
        while (when - Now() > 0.002) Thread.Sleep(1);
        while (Now() < when) Thread.SpinWait(20);
    }

    /// <summary>Sends a lane key's change; returns the instant the server took it and how uncertain that is (its round trip).</summary>
    public (double At, double Uncertainty) SendLane(int lane, bool down)
    {
        var before = Now();
        XTestFakeKeyEvent(display, XKeysymToKeycode(display, (IntPtr)LANE_KEYSYMS[lane]), down, 0);
        XSync(display, false);
        var after = Now();
        return ((before + after) / 2, after - before);
    }

    public void Dispose() => XCloseDisplay(display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern byte XKeysymToKeycode(IntPtr display, IntPtr keysym);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, bool discard);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool isPress, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
}
