/*
 * Times a desktop executable by launching it as a child process and waiting for a given line on
 * its standard output. Setup requires DISPLAY, builds the project in Release and runs it once
 * until the service line appears, which prepares the data folder. The benchmark then launches it
 * on that same folder until the screenshot line appears. Launch kills the process tree before it
 * returns, so runs don't overlap, and Cleanup removes the folder.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Tunova.Benchmarks.Server;

namespace Tunova.Benchmarks.Desktop;

/// <summary>
/// The desktop game's warm start: from launching the built executable on a data folder that already holds its
/// service and catalogue to its first frame, which the executable marks by writing a screenshot of it. Needs a
/// display (under Xvfb: DISPLAY, and LIBGL_ALWAYS_SOFTWARE=1).
/// </summary>
[Config(typeof(Config))]
public class DesktopStartBenchmarks
{
    private const string FIRST_FRAME_LINE = "screenshot written";
    private const string SERVICE_STARTED_LINE = "Embedded service started";

    private string executable = "";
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
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
            throw new InvalidOperationException("The start-up benchmark opens a window: set DISPLAY (an Xvfb display will do).");
        // Climbs from the benchmark's own folder to the one holding the solution file; at the file
        // system's root there is no parent, and it throws.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Tunova.slnx"))) root = Path.GetDirectoryName(root) ?? throw new DirectoryNotFoundException("Tunova.slnx");
        Run("dotnet", $"build \"{Path.Combine(root, "src", "Tunova.Desktop")}\" -c Release", TimeSpan.FromMinutes(5));
        executable = Path.Combine(root, "src", "Tunova.Desktop", "bin", "Release", "net10.0", "Tunova.Desktop");
        dataDir = Path.Combine(Path.GetTempPath(), "tunova-bench", "desktop-" + Guid.NewGuid().ToString("N"));
        screenshot = Path.Combine(dataDir, "first.png");
        // The first start makes the demo catalogue; every measured start after it is a warm one.
        Launch(SERVICE_STARTED_LINE, TimeSpan.FromMinutes(3));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dataDir, true);

    [Benchmark]
    public void WarmStartToFirstFrame() => Launch(FIRST_FRAME_LINE, TimeSpan.FromSeconds(30));

    /// <summary>Starts the game and stops it once it has logged <paramref name="mark"/>.</summary>
    private void Launch(string mark, TimeSpan limit)
    {
        using var process = Process.Start(new ProcessStartInfo(executable,
            ["--data-dir", dataDir, "--window", "540x960", "--screenshot", screenshot, "--screenshot-after", "0"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        }) ?? throw new InvalidOperationException("The desktop executable did not start.");
        // Completed from the output reader's thread. TrySetResult accepts a mark that is logged
        // more than once, where SetResult would throw.
        var drawn = new TaskCompletionSource();
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data?.Contains(mark, StringComparison.Ordinal) == true) drawn.TrySetResult();
        };
        // Error output is read and dropped, because a full pipe would block the child.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var done = drawn.Task.Wait(limit);
        // Runs whether or not the mark came, so a timeout leaves no process behind when the
        // exception is thrown.
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        if (!done) throw new TimeoutException($"The desktop did not log \"{mark}\" within {limit}.");
    }

    private static void Run(string file, string arguments, TimeSpan limit)
    {
        using var process = Process.Start(new ProcessStartInfo(file, arguments) { RedirectStandardOutput = true, RedirectStandardError = true })
            ?? throw new InvalidOperationException($"{file} did not start.");
        // Both reads start without being awaited, only to keep the pipes empty while the process
        // runs.
        process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEndAsync();
        // The wait must come first: ExitCode can be read only once the process has exited, and a
        // timeout short-circuits past it.
        if (!process.WaitForExit(limit) || process.ExitCode != 0) throw new InvalidOperationException($"{file} {arguments} failed.");
    }
}
