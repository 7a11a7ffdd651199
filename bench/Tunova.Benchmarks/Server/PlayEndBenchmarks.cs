using BenchmarkDotNet.Attributes;

namespace Tunova.Benchmarks.Server;

/// <summary>
/// A play registered and its end submitted (two requests, the end replayed through the rules and stored), over
/// loopback: one at a time, and from many players at once for the throughput.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ServerBenchmarkConfig))]
public class PlayEndBenchmarks
{
    public const int PLAYERS = 32;
    public const int PLAYS_EACH = 4;

    private LoadedService service = null!;
    private HttpClient[] clients = [];

    [GlobalSetup]
    public void Setup()
    {
        service = LoadedService.StartAsync().GetAwaiter().GetResult();
        clients = Enumerable.Range(0, PLAYERS).Select(_ => LoadedService.SignInAsync(service.Server).GetAwaiter().GetResult()).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var client in clients) client.Dispose();
        service.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark]
    public Task PlayStartAndEnd() => service.PlayAsync(clients[0]);

    /// <summary>Time per play when <see cref="PLAYERS"/> players submit at once.</summary>
    [Benchmark(OperationsPerInvoke = PLAYERS * PLAYS_EACH)]
    public Task ConcurrentPlays() => Task.WhenAll(clients.Select(async client =>
    {
        for (var i = 0; i < PLAYS_EACH; i++) await service.PlayAsync(client);
    }));
}
