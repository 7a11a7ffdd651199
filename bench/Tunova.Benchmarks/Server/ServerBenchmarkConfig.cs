using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Tunova.Benchmarks.Server;

/// <summary>
/// Few iterations, in this process: each iteration drives a real service over loopback, whose set-up (a generated
/// catalogue, and for the rankings 100 000 stored scores) is too slow to repeat per launch.
/// </summary>
public sealed class ServerBenchmarkConfig : ManualConfig
{
    public ServerBenchmarkConfig() =>
        AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithLaunchCount(1).WithWarmupCount(3).WithIterationCount(8));
}
