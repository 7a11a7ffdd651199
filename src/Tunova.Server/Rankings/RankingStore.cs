using Microsoft.EntityFrameworkCore;
using Tunova.Server.Storage;

namespace Tunova.Server.Rankings;

/// <summary>
/// The rankings in memory, each loaded from the database on first use and kept up to date from the feed of
/// <see cref="Storage.Entities.RankingChange"/> rows that play ends write, so that every instance on one database
/// answers the same ranks. Before a ranking is read the feed is read up to what was committed when the request came.
/// Feed ids are taken before their transaction commits, so an id missing below a seen one is asked for again
/// until <see cref="GAP_WAIT"/> has passed.
/// </summary>
public sealed class RankingStore(TimeProvider time, ILogger<RankingStore> logger)
{
    public static readonly TimeSpan GAP_WAIT = TimeSpan.FromSeconds(30);

    /// <summary>Feed rows older than this are pruned; an instance that has not read the feed for half of it reloads.</summary>
    public static readonly TimeSpan KEEP = TimeSpan.FromHours(1);

    private static readonly TimeSpan PRUNE_EVERY = TimeSpan.FromMinutes(10);
    private const int MAX_GAPS = 1024;

    private readonly Dictionary<RankingId, RankList> lists = [];
    private readonly SemaphoreSlim gate = new(1, 1);
    private readonly Dictionary<long, long> gaps = [];
    private long seen = -1;
    private long readStartedAt = long.MinValue;
    private long lastReadMs;
    private long lastPruneMs;

    /// <summary>A moment to read rankings as of: a request takes it once, so that its rankings cost one feed read.</summary>
    public long Now() => time.GetTimestamp();

    /// <summary>The ranking as it stands with everything committed before <paramref name="asked"/>, a moment from <see cref="Now"/>.</summary>
    public async Task<RankList> GetAsync(TunovaDb db, RankingId id, long asked, CancellationToken cancellationToken)
    {
        await gate.WaitAsync(cancellationToken);
        try
        {
            // A feed read that started after the moment asked about sees all that was committed before it.
            if (readStartedAt < asked) await ReadFeedAsync(db, cancellationToken);
            if (!lists.TryGetValue(id, out var list))
            {
                if (id.Kind != RankingKind.Track)
                    foreach (var old in lists.Keys.Where(k => k.Kind != RankingKind.Track && k.Scope < id.Scope).ToList()) lists.Remove(old);
                list = new RankList(await Keys(db, id).ToListAsync(cancellationToken));
                lists[id] = list;
            }
            return list;
        }
        finally
        {
            gate.Release();
        }
    }

    private static IQueryable<RankKey> Keys(TunovaDb db, RankingId id) => id.Kind switch
    {
        RankingKind.Track => db.BestScores.Where(b => b.ProductId == id.Scope && b.Difficulty == id.Difficulty)
            .Select(b => new RankKey(b.Score, b.AchievedAt, b.UserId)),
        RankingKind.HardScore => db.LeagueEntries.Where(e => e.Period == id.Scope && e.HardScore > 0)
            .Select(e => new RankKey(e.HardScore, e.HardScoreAt, e.UserId)),
        _ => db.LeagueEntries.Where(e => e.Period == id.Scope && e.FullComboCount > 0)
            .Select(e => new RankKey(e.FullComboCount, e.FullComboAt, e.UserId)),
    };

    private async Task ReadFeedAsync(TunovaDb db, CancellationToken cancellationToken)
    {
        readStartedAt = time.GetTimestamp();
        var now = time.NowMs();
        if (seen < 0 || now - lastReadMs > KEEP.TotalMilliseconds / 2)
            await StartOverAsync(db, now, cancellationToken);
        lastReadMs = now;

        // Two range reads rather than one with an OR, which the database may answer by scanning the whole feed.
        var feed = db.RankingChanges.AsNoTracking();
        var changes = await feed.Where(c => c.Id > seen).OrderBy(c => c.Id).ToListAsync(cancellationToken);
        if (gaps.Count > 0)
        {
            var waiting = gaps.Keys.ToList();
            changes.InsertRange(0, await feed.Where(c => waiting.Contains(c.Id)).OrderBy(c => c.Id).ToListAsync(cancellationToken));
        }
        foreach (var change in changes)
        {
            gaps.Remove(change.Id);
            if (change.Id > seen)
            {
                for (var missing = seen + 1; missing < change.Id && gaps.Count < MAX_GAPS; missing++) gaps[missing] = now;
                seen = change.Id;
            }
            var listId = new RankingId((RankingKind)change.Kind, change.Scope, change.Difficulty);
            if (change.Value == RankingFeed.RELOAD) lists.Remove(listId);
            else if (lists.TryGetValue(listId, out var list)) list.Offer(new RankKey(change.Value, change.At, change.UserId));
        }
        foreach (var (id, since) in gaps.ToList())
            if (now - since > GAP_WAIT.TotalMilliseconds) gaps.Remove(id);

        if (now - lastPruneMs > PRUNE_EVERY.TotalMilliseconds)
        {
            lastPruneMs = now;
            var before = now - (long)KEEP.TotalMilliseconds;
            await db.RankingChanges.Where(c => c.CreatedAt < before).ExecuteDeleteAsync(cancellationToken);
        }
    }

    /// <summary>
    /// Drops every ranking, to be loaded again from the database, and reads the feed from the changes of the last
    /// <see cref="GAP_WAIT"/> on: the first use, or after so long that the pruned feed may have lost changes.
    /// </summary>
    private async Task StartOverAsync(TunovaDb db, long now, CancellationToken cancellationToken)
    {
        if (seen >= 0) logger.LogInformation("The ranking feed was not read for {Minutes} minutes; the rankings are loaded again.", (now - lastReadMs) / 60_000);
        lists.Clear();
        gaps.Clear();
        var settled = now - (long)GAP_WAIT.TotalMilliseconds;
        var changes = db.RankingChanges.AsNoTracking();
        seen = await changes.Where(c => c.CreatedAt < settled).MaxAsync(c => (long?)c.Id, cancellationToken)
            ?? await changes.MinAsync(c => (long?)c.Id - 1, cancellationToken) ?? 0;
    }
}
