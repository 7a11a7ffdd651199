using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Tunova.Benchmarks.Desktop;

/// <summary>
/// The desktop game idling on its home screen against a bare Raylib-cs window drawing at 60 frames a second
/// (<see cref="BareWindow"/>), side by side on one display: both processes' CPU time (every thread, from /proc) over
/// the same seconds. Each measurement writes the two shares of a core and their ratio to the console and to
/// "idle-cpu.txt" in the working folder, with the load average. Needs a display (under Xvfb: DISPLAY and
/// LIBGL_ALWAYS_SOFTWARE=1), xdotool to tap the title screen, and an audio output (a PulseAudio null sink will do).
/// </summary>
[Config(typeof(Config))]
public class IdleCpuBenchmarks
{
    private const double SAMPLE_SECONDS = 10;
    private const double SETTLE_SECONDS = 4;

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
        dataDir = Path.Combine(Path.GetTempPath(), "tunova-bench", "idle-" + Guid.NewGuid().ToString("N"));
        // The first start makes the demo catalogue and signs a player in (the autoplay gives it a nickname); the
        // player then counts as one who has seen the first-run guides, so the title screen leads straight home.
        using (var first = DesktopProcess.StartGame(dataDir, "--autoplay", "7", "--difficulty", "0"))
        {
            first.WaitFor("autoplay: track", TimeSpan.FromMinutes(3));
        }
        var path = Path.Combine(dataDir, "preferences.json");
        var preferences = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        var ints = preferences["int"]!.AsObject();
        foreach (var key in new[] { "ChallengeGuided", "GuideTrack", "IngameTutorial", "PolicyAccepted", "PushAccepted" })
        {
            ints[key] = 1;
        }
        File.WriteAllText(path, preferences.ToJsonString());
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dataDir, true);

    [Benchmark]
    public void HomeIdleAgainstBareWindow()
    {
        using var game = DesktopProcess.StartGame(dataDir);
        game.WaitFor("amplitude event LOGIN", TimeSpan.FromSeconds(60));
        // "TAP TO START" lies at the middle of the window, 73 % of the way down.
        Thread.Sleep(1000);
        game.TapWindow("Tunova", 0.5, 0.73);
        game.WaitFor("Path=view.home", TimeSpan.FromSeconds(20));
        using var bare = DesktopProcess.StartBareWindow(null);
        Thread.Sleep(TimeSpan.FromSeconds(SETTLE_SECONDS));

        var gameBefore = DesktopProcess.CpuSeconds(game.Id);
        var bareBefore = DesktopProcess.CpuSeconds(bare.Id);
        var started = Stopwatch.GetTimestamp();
        Thread.Sleep(TimeSpan.FromSeconds(SAMPLE_SECONDS));
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var gameShare = (DesktopProcess.CpuSeconds(game.Id) - gameBefore) / seconds;
        var bareShare = (DesktopProcess.CpuSeconds(bare.Id) - bareBefore) / seconds;

        var load = File.ReadAllText("/proc/loadavg").Split(' ')[0];
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:u} home idle {gameShare:P1} of a core, bare window {bareShare:P1}, ratio {gameShare / bareShare:F2} (load average {load})");
        Console.WriteLine(line);
        File.AppendAllText("idle-cpu.txt", line + Environment.NewLine);
    }
}
