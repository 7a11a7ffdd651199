using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Tunova.Benchmarks.Desktop;

/// <summary>
/// The frames of a play's start in the window: the desktop game plays the demo catalogue's hard chart of track 20
/// (level 17, 549 notes; a track for sale, so a new player's level does not lock it) by itself (<c>--autoplay</c>) and writes every frame's length (<c>--frame-times</c>). From the frame that loads the
/// play screen to a second after the count-in, each measurement writes the longest frame, the 99th percentile and
/// the frames over 50 ms to the console and to "play-start-frames.txt" in the working folder, with the load average.
/// Needs a display (under Xvfb: DISPLAY and LIBGL_ALWAYS_SOFTWARE=1) and an audio output (a PulseAudio null sink will do).
/// </summary>
[Config(typeof(Config))]
public class PlayStartBenchmarks
{
    private const string TRACK = "20";
    private const string HARD = "2";
    // Loading, the three-second count-in and a second of play.
    private const double WINDOW_SECONDS = 5;
    private const double STALL_MS = 50;

    private string dataDir = "";

    private sealed class Config : ManualConfig
    {
        public Config()
        {
            AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
                .WithLaunchCount(1).WithWarmupCount(0).WithIterationCount(3).WithInvocationCount(1).WithUnrollFactor(1));
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        DesktopProcess.RequireDisplay();
        DesktopProcess.BuildRelease();
        dataDir = Path.Combine(Path.GetTempPath(), "tunova-bench", "play-start-" + Guid.NewGuid().ToString("N"));
        // The first start makes the demo catalogue; the measured ones start warm, as a player's second launch does.
        using var first = DesktopProcess.StartGame(dataDir);
        first.WaitFor("Embedded service started", TimeSpan.FromMinutes(3));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dataDir, true);

    [Benchmark]
    public void HardAutoplayStart()
    {
        var times = Path.Combine(dataDir, "frames.csv");
        using (var game = DesktopProcess.StartGame(dataDir, "--autoplay", TRACK, "--difficulty", HARD, "--frame-times", times))
        {
            // A play the service refused would show its notice, not a count-in.
            game.WaitFor("POST /api/play/request answered 200", TimeSpan.FromSeconds(60));
            Thread.Sleep(TimeSpan.FromSeconds(WINDOW_SECONDS));
            game.Stop();
        }
        var frames = File.ReadLines(times).Skip(1).Select(line => line.Split(','))
            .Select(f => (Start: double.Parse(f[0], CultureInfo.InvariantCulture), Length: double.Parse(f[1], CultureInfo.InvariantCulture), Scene: f[2]))
            .ToList();
        var first = frames.FindIndex(f => f.Scene == "scene/play");
        if (first < 1) throw new InvalidOperationException("The play screen never showed.");
        // The frame before the play screen's first is the one that built it.
        var start = frames[first - 1].Start;
        var lengths = frames.Skip(first - 1).TakeWhile(f => f.Start < start + WINDOW_SECONDS).Select(f => f.Length).Order().ToList();
        var p99 = lengths[(int)Math.Ceiling(lengths.Count * 0.99) - 1];
        var load = File.ReadAllText("/proc/loadavg").Split(' ')[0];
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:u} play start: {lengths.Count} frames, longest {lengths[^1]:F1} ms, p99 {p99:F1} ms, {lengths.Count(l => l > STALL_MS)} over {STALL_MS} ms (load average {load})");
        Console.WriteLine(line);
        File.AppendAllText("play-start-frames.txt", line + Environment.NewLine);
    }
}
