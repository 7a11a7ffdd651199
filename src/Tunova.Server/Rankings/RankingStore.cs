using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Tunova.Server.Storage;

namespace Tunova.Server.Rankings;

/// <summary>
/// The rankings in memory, each loaded from the database on first use and kept up to date from the feed of
/// <see cref="Storage.Entities.RankingChange"/> rows that play ends write, so that every instance on one database
/// answers the same ranks. Before a ranking is read the feed is read up to what was committed when the request came.
/// Feed ids are taken before their transaction commits, so an id missing below a seen one is asked for again
/// until <see cref="GAP_WAIT"/> has passed. A ranking loads outside the store's lock, so a long load holds up only
/// the reads of that ranking; the feed's changes that arrive meanwhile are kept and applied once it has loaded.
/// Memory is bounded by <see cref="ServerOptions.RankingMaxScores"/>: past it the least recently read rankings are
/// dropped, to be loaded again when next read.
/// </summary>
public sealed class RankingStore(TimeProvider time, RankingLoader loader, IOptions<ServerOptions> options, ILogger<RankingStore> logger)
{
    public static readonly TimeSpan GAP_WAIT = TimeSpan.FromSeconds(30);

    /// <summary>Feed rows older than this are pruned; an instance that has not read the feed for half of it reloads.</summary>
    public static readonly TimeSpan KEEP = TimeSpan.FromHours(1);

    private static readonly TimeSpan PRUNE_EVERY = TimeSpan.FromMinutes(10);
    private const int MAX_GAPS = 1024;

    /// <summary>One ranking held or being loaded; guarded by the store's gate.</summary>
    private sealed class Entry
    {
        public RankList? List;

        /// <summary>Changes the feed brought while the ranking loads.</summary>
        public List<RankKey> Pending = [];

        public Task<RankList> Loading = null!;

        /// <summary>When it was last read, as a count of reads: the least recently read go first.</summary>
        public long LastRead;
    }

    private readonly Dictionary<RankingId, Entry> entries = [];
    private readonly SemaphoreSlim gate = new(1, 1);
    private readonly Dictionary<long, long> gaps = [];
    private long seen = -1;
    private long readStartedAt = long.MinValue;
    private long lastReadMs;
    private long lastPruneMs;
    private long reads;

    /// <summary>Scores in the rankings held.</summary>
    private long held;

    /// <summary>A moment to read rankings as of: a request takes it once, so that its rankings cost one feed read.</summary>
    public long Now() => time.GetTimestamp();

    /// <summary>The ranking as it stands with everything committed before <paramref name="asked"/>, a moment from <see cref="Now"/>.</summary>
    public async Task<RankList> GetAsync(TunovaDb db, RankingId id, long asked, CancellationToken cancellationToken)
    {
        Task<RankList> loading;
        var loadsIt = false;
        await gate.WaitAsync(cancellationToken);
        try
        {
            // A feed read that started after the moment asked about sees all that was committed before it.
            if (readStartedAt < asked) await ReadFeedAsync(db, cancellationToken);
            if (!entries.TryGetValue(id, out var entry))
            {
                if (id.Kind != RankingKind.Track)
                    foreach (var old in entries.Keys.Where(k => k.Kind != RankingKind.Track && k.Scope < id.Scope).ToList()) Drop(old);
                // Registered before the load reads the database, so every change the feed brings after it is kept.
                entry = new Entry();
                entries[id] = entry;
                entry.Loading = LoadAsync(db, id, entry);
                loadsIt = true;
            }
            entry.LastRead = ++reads;
            if (held > options.Value.RankingMaxScores) Evict(id);
            if (entry.List is { } list) return list;
            loading = entry.Loading;
        }
        finally
        {
            gate.Release();
        }
        // The load runs on this request's connection, so this request waits for it whatever happens: the others
        // waiting for it hold connections of their own, and a load taking one more could find the pool empty.
        return loadsIt ? await loading : await loading.WaitAsync(cancellationToken);
    }

    /// <summary>Loads the ranking of <paramref name="entry"/>, applies what the feed brought meanwhile and holds it, unless it was dropped since.</summary>
    private async Task<RankList> LoadAsync(TunovaDb db, RankingId id, Entry entry)
    {
        RankList list;
        try
        {
            // Off the gate before the first row arrives: the list is sorted here too.
            await Task.Yield();
            list = new RankList(await loader.LoadAsync(db, id, CancellationToken.None));
        }
        catch
        {
            await gate.WaitAsync();
            // The next read tries again.
            if (entries.TryGetValue(id, out var current) && current == entry) entries.Remove(id);
            gate.Release();
            throw;
        }
        await gate.WaitAsync();
        try
        {
            if (!entries.TryGetValue(id, out var current) || current != entry) return list;
            foreach (var change in entry.Pending) list.Offer(change);
            entry.Pending = [];
            entry.List = list;
            held += list.Count;
            if (held > options.Value.RankingMaxScores) Evict(id);
            return list;
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>Drops the least recently read rankings, never <paramref name="kept"/>, while more scores are held than allowed.</summary>
    private void Evict(RankingId kept)
    {
        foreach (var (id, entry) in entries.Where(e => e.Value.List != null && !e.Key.Equals(kept)).OrderBy(e => e.Value.LastRead).ToList())
        {
            if (held <= options.Value.RankingMaxScores) break;
            Drop(id);
        }
    }

    private void Drop(RankingId id)
    {
        if (entries.Remove(id, out var entry) && entry.List is { } list) held -= list.Count;
    }

    private async Task ReadFeedAsync(TunovaDb db, CancellationToken cancellationToken)
    {
        readStartedAt = time.GetTimestamp();
        var now = time.NowMs();
        if (seen < 0 || now - lastReadMs > KEEP.TotalMilliseconds / 2)
            await StartOverAsync(db, now, cancellationToken);
        lastReadMs = now;

        // Two range reads rather than one with an OR, which the database may answer by scanning the whole feed, sent
        // as one query; the ids missing before come first, in order, as they are all below the new ones.
        var feed = db.RankingChanges.AsNoTracking();
        var waiting = gaps.Keys.ToList();
        var changes = waiting.Count == 0
            ? await feed.Where(c => c.Id > seen).OrderBy(c => c.Id).ToListAsync(cancellationToken)
            : (await feed.Where(c => waiting.Contains(c.Id)).Concat(feed.Where(c => c.Id > seen)).ToListAsync(cancellationToken)).OrderBy(c => c.Id).ToList();
        foreach (var change in changes)
        {
            gaps.Remove(change.Id);
            if (change.Id > seen)
            {
                for (var missing = seen + 1; missing < change.Id && gaps.Count < MAX_GAPS; missing++) gaps[missing] = now;
                seen = change.Id;
            }
            var listId = new RankingId((RankingKind)change.Kind, change.Scope, change.Difficulty);
            // A best lowered (a play taken off by an operator) cannot be offered: the ranking is loaded again.
            if (change.Value == RankingFeed.RELOAD) Drop(listId);
            else if (entries.TryGetValue(listId, out var entry))
            {
                var key = new RankKey(change.Value, change.At, change.UserId);
                if (entry.List is { } list)
                {
                    var before = list.Count;
                    list.Offer(key);
                    held += list.Count - before;
                }
                else
                {
                    entry.Pending.Add(key);
                }
            }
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
        entries.Clear();
        held = 0;
        gaps.Clear();
        var settled = now - (long)GAP_WAIT.TotalMilliseconds;
        var changes = db.RankingChanges.AsNoTracking();
        seen = await changes.Where(c => c.CreatedAt < settled).MaxAsync(c => (long?)c.Id, cancellationToken)
            ?? await changes.MinAsync(c => (long?)c.Id - 1, cancellationToken) ?? 0;
    }
}
