using System.Collections.Concurrent;
using Tunova.Server.Catalogue;

namespace Tunova.Server.Plays;

/// <summary>
/// Parsed charts by chart id, so that a play-end does not parse its pattern again. A chart never changes once
/// stored, so entries need no invalidation; the cache only bounds its size.
/// </summary>
public sealed class ChartCache
{
    public const int CAPACITY = 512;

    private readonly ConcurrentDictionary<long, ChartPattern> charts = new();

    public bool TryGet(long chartId, out ChartPattern pattern) => charts.TryGetValue(chartId, out pattern!);

    public void Add(long chartId, ChartPattern pattern)
    {
        if (charts.Count >= CAPACITY) charts.Clear();
        charts[chartId] = pattern;
    }
}
