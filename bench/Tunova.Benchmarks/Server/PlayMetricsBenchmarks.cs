using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.DependencyInjection;
using OpenTelemetry.Metrics;
using Tunova.Server.Metrics;

namespace Tunova.Benchmarks.Server;

/// <summary>
/// What the meters cost a play, with OpenTelemetry collecting them as the service does (the Prometheus reader
/// attached): the start's counter, the replay's and the end's histograms and the end's counter, per play.
/// </summary>
[MemoryDiagnoser]
public class PlayMetricsBenchmarks
{
    private ServiceProvider services = null!;
    private TunovaMetrics metrics = null!;

    [GlobalSetup]
    public void Setup()
    {
        var collection = new ServiceCollection();
        collection.AddMetrics();
        collection.AddSingleton<TunovaMetrics>();
        collection.AddOpenTelemetry().WithMetrics(m => m.AddMeter(TunovaMetrics.METER).AddPrometheusExporter());
        services = collection.BuildServiceProvider();
        services.GetRequiredService<MeterProvider>();
        metrics = services.GetRequiredService<TunovaMetrics>();
    }

    [Benchmark]
    public void OnePlaysMeters()
    {
        metrics.PlaysStarted.Add(1);
        metrics.ReplayDuration.Record(0.004);
        metrics.PlaysEnded.Add(1, TunovaMetrics.Outcome(0));
        metrics.PlayEndDuration.Record(0.012, TunovaMetrics.Outcome(0));
    }

    [GlobalCleanup]
    public void Cleanup() => services.Dispose();
}
