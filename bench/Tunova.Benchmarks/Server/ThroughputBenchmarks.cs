using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Tunova.Benchmarks.Baseline;

namespace Tunova.Benchmarks.Server;

/// <summary>
/// Sign-in, play start and play end from <see cref="CLIENTS"/> players at once, against the service and against the
/// bare baseline in the same run: the Ratio column is the service's time per request over the baseline's, and its
/// inverse the throughput ratio.
/// </summary>
[Config(typeof(Config))]
public class ThroughputBenchmarks
{
    public const int CLIENTS = 64;
    public const int JOURNEYS_EACH = 4;
    private const int REQUESTS = CLIENTS * JOURNEYS_EACH * 3;

    private LoadedService service = null!;
    private BaselineApp baseline = null!;
    private HttpClient http = null!;

    private sealed class Config : ManualConfig
    {
        public Config() => AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
            .WithLaunchCount(1).WithWarmupCount(3).WithIterationCount(15).WithInvocationCount(1).WithUnrollFactor(1));
    }

    [GlobalSetup]
    public void Setup()
    {
        service = LoadedService.StartAsync().GetAwaiter().GetResult();
        baseline = BaselineApp.StartAsync(service.TutorialId).GetAwaiter().GetResult();
        http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = CLIENTS });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        http.Dispose();
        baseline.DisposeAsync().AsTask().GetAwaiter().GetResult();
        service.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>Time per request of the bare baseline.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = REQUESTS)]
    public Task Bare() => RunAsync(baseline.BaseAddress);

    /// <summary>Time per request of the service.</summary>
    [Benchmark(OperationsPerInvoke = REQUESTS)]
    public Task Service() => RunAsync(service.Server.BaseAddress);

    private Task RunAsync(Uri address) => Task.WhenAll(Enumerable.Range(0, CLIENTS).Select(async _ =>
    {
        for (var i = 0; i < JOURNEYS_EACH; i++) await service.JourneyAsync(http, address);
    }));
}
