using System.Collections.Concurrent;
using System.Globalization;

namespace Tunova.Benchmarks.Server.Load;

/// <summary>Every request's time by its kind, for the percentiles a benchmark's mean hides.</summary>
public sealed class Latencies
{
    private readonly ConcurrentDictionary<string, ConcurrentBag<double>> times = new();

    public void Add(string kind, TimeSpan elapsed) => times.GetOrAdd(kind, _ => []).Add(elapsed.TotalMilliseconds);

    /// <summary>One line per kind: count, p50 and p99 in milliseconds.</summary>
    public IEnumerable<string> Report() => times.OrderBy(t => t.Key, StringComparer.Ordinal).Select(t =>
    {
        var sorted = t.Value.Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture,
            $"{t.Key,-11} n={sorted.Length,6} p50={sorted[sorted.Length / 2],8:0.00} ms p99={sorted[Math.Min(sorted.Length - 1, sorted.Length * 99 / 100)],8:0.00} ms");
    });
}
