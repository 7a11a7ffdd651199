using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Tunova.Benchmarks.Server;

namespace Tunova.Benchmarks.Desktop;

/// <summary>
/// The desktop game's warm start against a bare Raylib-cs window's (<see cref="BareWindow"/>): from launching the built
/// executable on a data folder that already holds its service and catalogue to its first frame, which each marks by
/// writing a screenshot of it. Needs a display (under Xvfb: DISPLAY, and LIBGL_ALWAYS_SOFTWARE=1).
/// </summary>
[Config(typeof(Config))]
public class DesktopStartBenchmarks
{
    private const string FIRST_FRAME_LINE = "screenshot written";
    private const string SERVICE_STARTED_LINE = "Embedded service started";

    private string dataDir = "";
    private string screenshot = "";

    private sealed class Config : ManualConfig
    {
        public Config()
        {
            // One invocation per iteration makes each of the ten results a single start, not an
            // average of several.
            AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
                .WithLaunchCount(1).WithWarmupCount(2).WithIterationCount(10).WithInvocationCount(1).WithUnrollFactor(1));
            AddColumn(new PercentileColumn(50), new PercentileColumn(100));
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        DesktopProcess.RequireDisplay();
        DesktopProcess.BuildRelease();
        dataDir = Path.Combine(Path.GetTempPath(), "tunova-bench", "desktop-" + Guid.NewGuid().ToString("N"));
        screenshot = Path.Combine(dataDir, "first.png");
        // The first start makes the demo catalogue; every measured start after it is a warm one. It is closed as a
        // player closes the game, so that it leaves what a closed game leaves for the next start (the compiled
        // methods' profile); the measured starts are killed and leave nothing.
        using var first = DesktopProcess.StartGame(dataDir, "--screenshot", screenshot, "--screenshot-after", "0");
        first.WaitFor(SERVICE_STARTED_LINE, TimeSpan.FromMinutes(3));
        first.WaitFor(FIRST_FRAME_LINE, TimeSpan.FromSeconds(30));
        first.Stop();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dataDir, true);

    [Benchmark(Baseline = true)]
    public void BareWindowToFirstFrame()
    {
        using var bare = DesktopProcess.StartBareWindow(screenshot);
        bare.WaitFor(FIRST_FRAME_LINE, TimeSpan.FromSeconds(30));
    }

    [Benchmark]
    public void WarmStartToFirstFrame()
    {
        using var game = DesktopProcess.StartGame(dataDir, "--screenshot", screenshot, "--screenshot-after", "0");
        game.WaitFor(FIRST_FRAME_LINE, TimeSpan.FromSeconds(30));
    }
}
