using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Tunova.Benchmarks.Baseline;
using Tunova.Benchmarks.Server.Load;

namespace Tunova.Benchmarks.Server;

/// <summary>
/// Sign-in, play start and play end from <see cref="CLIENTS"/> players at once, each from an address of its own,
/// against the service and against the bare baseline in the same run: the Ratio column is the service's time per
/// request over the baseline's, and its inverse the throughput ratio. With TUNOVA_BENCH_POSTGRES both run on
/// PostgreSQL databases of their own, the service as TUNOVA_BENCH_INSTANCES instances (default 2) taken in turn, or
/// behind nginx with TUNOVA_BENCH_PROXY=nginx. Each request's time is written out at the end of each case, and on
/// PostgreSQL what its backends were waiting on and what each statement took.
/// </summary>
[Config(typeof(Config))]
public class ThroughputBenchmarks
{
    public const int CLIENTS = 64;
    public const int JOURNEYS_EACH = 4;
    private const int REQUESTS = CLIENTS * JOURNEYS_EACH * 3;

    private LoadedService service = null!;
    private BaselineApp? baseline;
    private string subject = "";
    private string? baselineDatabase;
    private NginxProxy? proxy;
    private HttpClient[] clients = [];
    private Latencies latencies = new();
    private PostgresWaits? waits;
    private StatementTimings? statements;

    private sealed class Config : ManualConfig
    {
        public Config() => AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
            .WithLaunchCount(1).WithWarmupCount(3).WithIterationCount(15).WithInvocationCount(1).WithUnrollFactor(1));
    }

    private static int Instances => int.TryParse(Environment.GetEnvironmentVariable("TUNOVA_BENCH_INSTANCES"), out var n) ? n : 2;

    [GlobalSetup(Target = nameof(Bare))]
    public void SetupBare()
    {
        service = LoadedService.StartAsync(1).GetAwaiter().GetResult();
        baselineDatabase = BenchDatabases.Server == null ? null : BenchDatabases.CreateAsync("baseline").GetAwaiter().GetResult();
        baseline = BaselineApp.StartAsync(service.TutorialId, baselineDatabase).GetAwaiter().GetResult();
        Start("the baseline", baselineDatabase);
    }

    [GlobalSetup(Target = nameof(Service))]
    public void SetupService()
    {
        service = LoadedService.StartAsync(Instances).GetAwaiter().GetResult();
        if (Environment.GetEnvironmentVariable("TUNOVA_BENCH_PROXY") == "nginx")
            proxy = NginxProxy.StartAsync(service.Servers.Select(s => s.BaseAddress)).GetAwaiter().GetResult();
        Start($"the service, {service.Servers.Count} instance(s){(proxy != null ? " behind nginx" : "")}", service.Postgres);
    }

    private void Start(string what, string? postgres)
    {
        subject = what;
        clients = Enumerable.Range(0, CLIENTS).Select(ClientAddresses.From).ToArray();
        latencies = new Latencies();
        if (postgres == null) return;
        waits = new PostgresWaits(postgres);
        statements = new StatementTimings();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// Requests of {subject}, load average {File.ReadAllText("/proc/loadavg").Trim()}:");
        foreach (var line in latencies.Report()) Console.WriteLine("// " + line);
        if (waits != null)
            foreach (var line in waits.StopAsync().GetAwaiter().GetResult()) Console.WriteLine("// " + line);
        if (statements != null)
            foreach (var line in statements.Report()) Console.WriteLine("// " + line);
        statements?.Dispose();
        foreach (var client in clients) client.Dispose();
        proxy?.Dispose();
        baseline?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        if (baselineDatabase != null) BenchDatabases.DropAsync(baselineDatabase).GetAwaiter().GetResult();
        service.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>Time per request of the bare baseline.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = REQUESTS)]
    public Task Bare() => RunAsync([baseline!.BaseAddress]);

    /// <summary>Time per request of the service, its instances taken in turn by each client.</summary>
    [Benchmark(OperationsPerInvoke = REQUESTS)]
    public Task Service() => RunAsync(proxy != null ? [proxy.BaseAddress] : service.Servers.Select(s => s.BaseAddress).ToArray());

    private Task RunAsync(Uri[] addresses) => Task.WhenAll(clients.Select(async (http, c) =>
    {
        for (var i = 0; i < JOURNEYS_EACH; i++) await service.JourneyAsync(http, addresses[(c + i) % addresses.Length], latencies);
    }));
}
