using System.Collections.Concurrent;
using Tunova.Server.Catalogue;

namespace Tunova.Server.Plays;

/// <summary>
/// What a play-end needs of a chart, by track and difficulty, so that a play-end neither reads nor parses it again.
/// A chart and its track's length and artist never change once stored, so entries need no invalidation; the cache
/// only bounds its size.
/// </summary>
public sealed class ChartCache
{
    public const int CAPACITY = 512;

    /// <summary>
    /// A stored chart as the replay and the fan points use it; <see cref="LengthSeconds"/> is the track's;
    /// <see cref="IsOwnMusic"/> when the track is a player's own upload.
    /// </summary>
    public sealed record Entry(long ChartId, int Level, long ArtistId, float LengthSeconds, ChartPattern Pattern, bool IsOwnMusic = false);

    private readonly ConcurrentDictionary<(long ProductId, int Difficulty), Entry> charts = new();

    public bool TryGet(long productId, int difficulty, out Entry entry) => charts.TryGetValue((productId, difficulty), out entry!);

    public void Add(long productId, int difficulty, Entry entry)
    {
        if (charts.Count >= CAPACITY) charts.Clear();
        charts[(productId, difficulty)] = entry;
    }

    /// <summary>Forgets a removed track's charts: its id may be given to a later track.</summary>
    public void Remove(long productId)
    {
        for (var d = 0; d < 3; d++) charts.TryRemove((productId, d), out _);
    }
}
