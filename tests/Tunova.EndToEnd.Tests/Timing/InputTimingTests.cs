using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Tunova.EndToEnd.Tests.Timing;

/// <summary>
/// Key presses sent to the real window at known instants through XTest, against the times the window dated them
/// at: the time a press is judged at. Presses come at random instants, some shorter than a frame; both times are
/// on the machine's monotonic clock.
/// </summary>
[Trait("Category", "RealTime")]
public sealed class InputTimingTests(ITestOutputHelper output)
{
    private const int PRESSES = 60;

    // Longest round trip of a send whose instant counts, seconds: the instant is known to half of it.
    private const double MAX_SEND_UNCERTAINTY = 0.001;

    [XTestTheory]
    [InlineData(60)]
    [InlineData(30)]
    public void KeysAreDatedWithinAMillisecondOfTheirRealTime(int fps)
    {
        using var display = VirtualDisplay.Start();
        using var game = new GameProcess(display.Name, "--gallery", "--window", "540x960", "--fps", fps.ToString(CultureInfo.InvariantCulture), "--input-trace", "--exit-after", "60");
        Assert.True(game.WaitForLine("graphics: window", TimeSpan.FromMinutes(1)), "the window did not open:\n" + string.Join('\n', game.Lines));
        Thread.Sleep(1500);

        var sent = SendPresses(display.Name, new Random(fps));
        Thread.Sleep(200);
        // The trace is written on the way out.
        game.Stop();

        var stdout = game.Lines;
        List<(string Key, bool Down, double At)> seen = stdout.Where(l => l.StartsWith("input: ", StringComparison.Ordinal)).Select(l => l.Split(' '))
                .Select(p => (p[1], p[2] == "down", double.Parse(p[3], CultureInfo.InvariantCulture))).ToList();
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

    // Sends every press and release at its planned instant; returns each with the instant the server took it.
    private static List<(string Key, bool Down, double At, double Uncertainty)> SendPresses(string displayName, Random random)
    {
        using var x = new XTest(displayName);
        Thread.Sleep(300);
        var plan = new List<(int Key, bool Down, double At)>();
        var at = XTest.Now() + 0.2;
        for (var i = 0; i < PRESSES; i++)
        {
            var key = random.Next(XTest.LANE_KEYS.Length);
            // Some taps shorter than a frame, some a little longer than one.
            var down = random.Next(4) == 0 ? 0.002 + random.NextDouble() * 0.008 : 0.012 + random.NextDouble() * 0.04;
            plan.Add((key, true, at));
            plan.Add((key, false, at + down));
            at += down + 0.02 + random.NextDouble() * 0.06;
        }
        var sent = new List<(string, bool, double, double)>();
        foreach (var (key, down, when) in plan)
        {
            XTest.WaitUntil(when);
            var (instant, uncertainty) = x.SendLane(key, down);
            sent.Add((XTest.LANE_KEYS[key], down, instant, uncertainty));
        }
        return sent;
    }
}
