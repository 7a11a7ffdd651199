using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Microsoft.Extensions.Logging.Abstractions;
using Tunova.Server.Demo;
using Tunova.Server.Demo.Art;

namespace Tunova.Benchmarks.Server;

/// <summary>
/// A first start's demo catalogue, all of it, into a fresh folder, lettered with the fonts CI installs: the time
/// and the memory allocated. (The peak memory of a whole first start is read with /usr/bin/time -v, as it covers
/// the process rather than one method.)
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class DemoCatalogueBenchmarks
{
    private static readonly FontFile[] FONTS =
    [
        new() { Path = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf" },
        new() { Path = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc" },
    ];

    private string folder = "";

    [IterationSetup]
    public void NewFolder() => folder = Directory.CreateTempSubdirectory("tunova-demo-bench-").FullName;

    [IterationCleanup]
    public void RemoveFolder() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public int WholeCatalogue() =>
        new DemoCatalogueGenerator(new DemoCatalogueOptions(), NullLogger.Instance, FONTS).LoadOrGenerate(folder).Tracks.Count;

    /// <summary>Each run takes seconds: one launch, one warm-up, a few iterations of one call each.</summary>
    private sealed class Config : ManualConfig
    {
        public Config() => AddJob(Job.Default.WithLaunchCount(1).WithWarmupCount(1).WithIterationCount(3).WithInvocationCount(1).WithUnrollFactor(1));
    }
}
