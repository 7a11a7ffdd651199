using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Xunit.Abstractions;

namespace Tunova.EndToEnd.Tests;

/// <summary>A theory that sends key events to a window of its own virtual display; skipped when Xvfb or libXtst is missing.</summary>
public sealed class XTestTheoryAttribute : TheoryAttribute
{
    public XTestTheoryAttribute()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        if (!OperatingSystem.IsLinux() || !path.Split(Path.PathSeparator).Any(folder => File.Exists(Path.Combine(folder, "Xvfb")))
            || !NativeLibrary.TryLoad("libXtst.so.6", out _))
        {
            Skip = "Xvfb or libXtst is not installed (Debian packages xvfb, libxtst6; .ci/run installs them)";
        }
    }
}

/// <summary>
/// Key presses sent to the real window at known instants through XTest, against the times the window dated them
/// at: the time a press is judged at. Presses come at random instants, some shorter than a frame; both times are
/// on the machine's monotonic clock.
/// </summary>
public sealed class InputTimingTests(ITestOutputHelper output)
{
    private const int PRESSES = 60;

    // Longest round trip of a send whose instant counts, seconds: the instant is known to half of it.
    private const double MAX_SEND_UNCERTAINTY = 0.001;
    private static readonly string[] keys = ["D", "F", "J", "K"];
    private static readonly int[] keysyms = [0x64, 0x66, 0x6a, 0x6b];

    [XTestTheory]
    [InlineData(60)]
    [InlineData(30)]
    public void KeysAreDatedWithinAMillisecondOfTheirRealTime(int fps)
    {
        using var display = VirtualDisplay.Start();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A data folder of its own, so the player's folder is never written by a test.
        var dataDir = Directory.CreateTempSubdirectory("tunova-input-").FullName;
        foreach (var a in new[] { Repository.DesktopDll, "--data-dir", dataDir, "--gallery", "--window", "540x960", "--fps", fps.ToString(CultureInfo.InvariantCulture), "--input-trace", "--exit-after", "60" })
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = display.Name;
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var game = Process.Start(start)!;
        var stdout = new List<string>();
        var opened = new ManualResetEventSlim();
        game.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (stdout) stdout.Add(e.Data);
            if (e.Data.Contains("graphics: window", StringComparison.Ordinal)) opened.Set();
        };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            Assert.True(opened.Wait(TimeSpan.FromMinutes(1)), "the window did not open:\n" + string.Join('\n', stdout));
            Thread.Sleep(1500);

            var sent = SendPresses(display.Name, new Random(fps));
            Thread.Sleep(200);
            // A stop signal ends the game as closing it does, and the trace is written on the way out.
            Assert.Equal(0, kill(game.Id, SIGTERM));
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not stop");
            game.WaitForExit();

            List<(string Key, bool Down, double At)> seen;
            lock (stdout)
            {
                seen = stdout.Where(l => l.StartsWith("input: ", StringComparison.Ordinal)).Select(l => l.Split(' '))
                    .Select(p => (p[1], p[2] == "down", double.Parse(p[3], CultureInfo.InvariantCulture))).ToList();
            }
            var errors = new List<double>();
            var next = 0;
            foreach (var (key, down, at, uncertainty) in sent)
            {
                var match = seen.FindIndex(next, e => e.Key == key && e.Down == down);
                Assert.True(match >= 0, $"the window never saw {key} {(down ? "down" : "up")} sent at {at:F6}; it saw {seen.Count} changes:\n" + string.Join('\n', stdout.TakeLast(15)));
                // Only a send the server answered at once has a known instant; a busy machine delays some.
                if (uncertainty <= MAX_SEND_UNCERTAINTY)
                {
                    errors.Add(seen[match].At - at);
                }
                next = match + 1;
            }
            Assert.True(errors.Count >= sent.Count / 2, $"only {errors.Count} of {sent.Count} sends were answered within {MAX_SEND_UNCERTAINTY * 1000} ms");
            var mean = errors.Average();
            var worst = errors.Max(Math.Abs);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{fps} fps: {errors.Count} of {sent.Count} key changes, error mean {mean * 1000:F3} ms, mean of magnitudes {errors.Average(Math.Abs) * 1000:F3} ms, worst {worst * 1000:F3} ms, earliest {errors.Min() * 1000:F3} ms"));
            Assert.InRange(mean, -0.001, 0.001);
            Assert.InRange(worst, 0, 0.003);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
            Directory.Delete(dataDir, true);
        }
    }

    private const int SIGTERM = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    // Sends every press and release at its planned instant; returns each with the instant the server took it.
    private static List<(string Key, bool Down, double At, double Uncertainty)> SendPresses(string displayName, Random random)
    {
        var x = XOpenDisplay(displayName);
        Assert.NotEqual(IntPtr.Zero, x);
        try
        {
            // Without a window manager the keyboard follows the pointer: put it on the window, which opens in the middle.
            XTestFakeMotionEvent(x, 0, 640, 512, 0);
            XSync(x, false);
            Thread.Sleep(300);
            var plan = new List<(int Key, bool Down, double At)>();
            var at = Now() + 0.2;
            for (var i = 0; i < PRESSES; i++)
            {
                var key = random.Next(keys.Length);
                // Some taps shorter than a frame, some a little longer than one.
                var down = random.Next(4) == 0 ? 0.002 + random.NextDouble() * 0.008 : 0.012 + random.NextDouble() * 0.04;
                plan.Add((key, true, at));
                plan.Add((key, false, at + down));
                at += down + 0.02 + random.NextDouble() * 0.06;
            }
            var sent = new List<(string, bool, double, double)>();
            foreach (var (key, down, when) in plan)
            {
                WaitUntil(when);
                var before = Now();
                XTestFakeKeyEvent(x, XKeysymToKeycode(x, (IntPtr)keysyms[key]), down, 0);
                XSync(x, false);
                var after = Now();
                sent.Add((keys[key], down, (before + after) / 2, after - before));
            }
            return sent;
        }
        finally
        {
            XCloseDisplay(x);
        }
    }

    private static double Now() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    private static void WaitUntil(double when)
    {
        while (when - Now() > 0.002) Thread.Sleep(1);
        while (Now() < when) Thread.SpinWait(20);
    }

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
