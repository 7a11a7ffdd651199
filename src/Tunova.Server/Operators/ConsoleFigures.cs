/*
 * Computes the console's live view, 24-hour history, first-run funnel and top tracks, each from
 * fresh queries with nothing cached between calls. Counts are mostly made in the database, but
 * latencies are stored as text histograms, so they are loaded, added up by Sum and only then
 * turned into percentiles. Times are in milliseconds, and history is grouped by dividing them by
 * the bucket length.
 */
using Microsoft.EntityFrameworkCore;
using Tunova.Server.Metrics;
using Tunova.Server.Storage;

namespace Tunova.Server.Operators;

/// <summary>
/// The console's figures, read from rows that every instance writes (plays, analytics events, request samples), so
/// that they are the whole service's, not one instance's.
/// </summary>
public sealed class ConsoleFigures(TunovaDb db, TimeProvider time)
{
    /// <summary>
    /// Compared with the route text stored in the samples, so it must match exactly or no play-end
    /// latency is found.
    /// </summary>
    public const string PLAY_END_ROUTE = "POST api/play/request/{id}";
    public const long LIVE_WINDOW_MS = 5 * 60_000;
    public const long HISTORY_MS = 24 * 3_600_000;
    public const long HISTORY_BUCKET_MS = 15 * 60_000;
    public const int TOP_TRACKS = 10;

    /// <summary>Tracks read to fill the top: some of the most played may be players' own music.</summary>
    private const int TOP_COUNT_READ = TOP_TRACKS * 3;

    /// <summary>The first run's steps, each with the events that mark it.</summary>
    public static readonly IReadOnlyList<(string Step, string[] Events)> FUNNEL =
    [
        ("language", ["SELECT_LANGUAGE"]),
        ("terms", ["ACCEPT_TERMS"]),
        ("sign-in", ["LOGIN"]),
        ("tutorial", ["FINISH_TUTORIAL_PART_2"]),
        ("first play", ["END_SONG"]),
        ("first purchase", ["PURCHASE_SONG", "PURCHASE_ITEM"]),
    ];

    public sealed record RouteErrors(string Route, long Requests, long ClientErrors, long ServerErrors);

    /// <summary>
    /// UploadQueue is the largest recent report, not a sum, and Instances counts the instances that
    /// reported recently. The latency figures can be null.
    /// </summary>
    public sealed record LiveBody(long At, int Players, int PlaysPerMinute, double? PlayEndP50Ms, double? PlayEndP99Ms, List<RouteErrors> ErrorsByRoute, int UploadQueue, int Instances);

    public sealed record HistoryPoint(long At, int Plays, int Players, double? PlayEndP99Ms, long Errors);

    public sealed record HistoryBody(long BucketMs, List<HistoryPoint> Points);

    /// <summary>
    /// Drop is a fraction from 0 to 1, not a percentage.
    /// </summary>
    public sealed record FunnelStep(string Step, int Players, double Drop);

    public sealed record TrackBody(long ProductId, string Title, string Artist, int Plays);

    public async Task<LiveBody> LiveAsync(int sampleSeconds, CancellationToken cancellationToken)
    {
        var now = time.NowMs();
        var since = now - LIVE_WINDOW_MS;
        // Union drops duplicates, so a player who both ended a play and sent an event is counted
        // once.
        var players = await db.Plays.Where(p => p.EndedAt >= since).Select(p => p.UserId)
            .Union(db.AnalyticsEvents.Where(e => e.ReceivedAt >= since).Select(e => e.UserId))
            .CountAsync(cancellationToken);
        // The window is exactly one minute, so the plain count is already the rate per minute.
        var minuteAgo = now - 60_000;
        var plays = await db.Plays.CountAsync(p => p.EndedAt >= minuteAgo, cancellationToken);
        // Loaded once and used three times below: for latency, for errors by route and for the
        // queue.
        var samples = await db.ServiceSamples.AsNoTracking().Where(s => s.At >= since)
            .Select(s => new { s.Instance, s.At, s.Route, s.Requests, s.ClientErrors, s.ServerErrors, s.Latency, s.UploadQueue })
            .ToListAsync(cancellationToken);
        var playEnd = Sum(samples.Where(s => s.Route == PLAY_END_ROUTE).Select(s => s.Latency));
        // Rows with an empty route carry an instance's queue length rather than a route's figures,
        // so they are left out here and picked out below.
        var errors = samples.Where(s => s.Route.Length > 0).GroupBy(s => s.Route)
            .Select(g => new RouteErrors(g.Key, g.Sum(s => s.Requests), g.Sum(s => s.ClientErrors), g.Sum(s => s.ServerErrors)))
            .Where(r => r.ClientErrors + r.ServerErrors > 0)
            .OrderByDescending(r => r.ServerErrors).ThenByDescending(r => r.ClientErrors).ToList();
        // Each instance's latest word on the queue, which it reads from the jobs' rows, from the instances heard from
        // lately; a quiet one writes once a minute.
        var recent = now - Math.Max(3L * sampleSeconds * 1000, ServiceSampler.QUIET_WRITE_MS + 15_000);
        // The cutoff above allows three sampling intervals, or a quiet instance's write interval
        // plus 15 seconds if that is longer. With 10-second samples the three make only 30,000 ms,
        // so the quiet interval decides and an idle instance is not dropped between writes.
        var queues = samples.Where(s => s.Route.Length == 0 && s.At >= recent).GroupBy(s => s.Instance)
            .Select(g => g.MaxBy(s => s.At)!.UploadQueue).ToList();
        // The instances report on the same queue, so adding their numbers would count it several
        // times; the maximum is taken instead. DefaultIfEmpty is needed because Max throws on an
        // empty list of numbers.
        return new LiveBody(now, players, plays, Ms(LatencyBounds.Quantile(playEnd, 0.5)), Ms(LatencyBounds.Quantile(playEnd, 0.99)), errors,
            queues.DefaultIfEmpty(0).Max(), queues.Count);
    }

    public async Task<HistoryBody> HistoryAsync(CancellationToken cancellationToken)
    {
        var now = time.NowMs();
        // Whole-number division rounds the start down to a bucket edge, so the oldest bucket is
        // complete. With now at 100,000,000 the start is 13,600,000, which gives bucket 15 and a
        // since of 13,500,000; the last bucket is 111, so 97 points come back, not 96.
        var first = (now - HISTORY_MS) / HISTORY_BUCKET_MS;
        var since = first * HISTORY_BUCKET_MS;
        // Players are distinct within one bucket only, so adding up the points would count a
        // returning player again.
        var plays = await db.Plays.Where(p => p.EndedAt >= since).GroupBy(p => p.EndedAt!.Value / HISTORY_BUCKET_MS)
            .Select(g => new { Bucket = g.Key, Plays = g.Count(), Players = g.Select(p => p.UserId).Distinct().Count() })
            .ToDictionaryAsync(g => g.Bucket, cancellationToken);
        var errors = await db.ServiceSamples.Where(s => s.At >= since && s.Route != "").GroupBy(s => s.At / HISTORY_BUCKET_MS)
            .Select(g => new { Bucket = g.Key, Errors = g.Sum(s => s.ClientErrors + s.ServerErrors) })
            .ToDictionaryAsync(g => g.Bucket, g => g.Errors, cancellationToken);
        // Grouped in memory, after loading, because the histograms are text that Sum has to parse.
        var latency = (await db.ServiceSamples.AsNoTracking().Where(s => s.At >= since && s.Route == PLAY_END_ROUTE)
            .Select(s => new { s.At, s.Latency }).ToListAsync(cancellationToken))
            .GroupBy(s => s.At / HISTORY_BUCKET_MS)
            .ToDictionary(g => g.Key, g => Ms(LatencyBounds.Quantile(Sum(g.Select(s => s.Latency)), 0.99)));
        var points = new List<HistoryPoint>();
        // Walks every bucket number so that quiet stretches show as points with zero counts and a
        // null latency instead of gaps. The newest bucket is still filling.
        for (var bucket = first; bucket <= now / HISTORY_BUCKET_MS; bucket++)
        {
            var p = plays.GetValueOrDefault(bucket);
            points.Add(new HistoryPoint(bucket * HISTORY_BUCKET_MS, p?.Plays ?? 0, p?.Players ?? 0, latency.GetValueOrDefault(bucket), errors.GetValueOrDefault(bucket)));
        }
        return new HistoryBody(HISTORY_BUCKET_MS, points);
    }

    /// <summary>Players who reached each step of the first run, and the share of the step before who did not.</summary>
    public async Task<List<FunnelStep>> FunnelAsync(CancellationToken cancellationToken)
    {
        var names = FUNNEL.SelectMany(s => s.Events).ToList();
        var steps = new List<FunnelStep>();
        foreach (var (step, events) in FUNNEL)
        {
            // Counts over all stored events, with no time limit. A player who sent both purchase
            // events counts once for that step.
            var players = await db.AnalyticsEvents.Where(e => events.Contains(e.Name)).Select(e => e.UserId).Distinct().CountAsync(cancellationToken);
            // The first step is compared with itself, so its drop is 0. Steps are counted
            // separately and a later one can have more players, hence the floor at 0: from 200 to
            // 150 the drop is 0.25, from 150 to 160 it is 0.
            var before = steps.Count == 0 ? players : steps[^1].Players;
            steps.Add(new FunnelStep(step, players, before == 0 ? 0 : Math.Max(0, 1 - (double)players / before)));
        }
        return steps;
    }

    public async Task<List<TrackBody>> TopTracksAsync(CancellationToken cancellationToken)
    {
        var since = time.NowMs() - HISTORY_MS;
        var top = await db.Plays.Where(p => p.EndedAt >= since).GroupBy(p => p.ProductId)
            .Select(g => new { ProductId = g.Key, Plays = g.Count() }).OrderByDescending(g => g.Plays).Take(TOP_COUNT_READ)
            .ToListAsync(cancellationToken);
        var ids = top.Select(t => t.ProductId).ToList();
        // The product query filters stay on here, so a filtered product gets no entry and its
        // track is dropped below. Up to 30 tracks are read to show 10; if more than 20 of them are
        // dropped, the list is shorter.
        var names = await db.Products.AsNoTracking().Where(p => ids.Contains(p.Id))
            .Select(p => new { p.Id, p.Title, Artist = db.Artists.Where(a => a.Id == p.ArtistId).Select(a => a.Name).FirstOrDefault() })
            .ToDictionaryAsync(p => p.Id, cancellationToken);
        // Players' own music is theirs alone, so it is left out here as everywhere.
        return top.Where(t => names.ContainsKey(t.ProductId)).Take(TOP_TRACKS)
            .Select(t => new TrackBody(t.ProductId, names[t.ProductId].Title, names[t.ProductId].Artist ?? "", t.Plays)).ToList();
    }

    /// <summary>
    /// Adds comma-separated histograms position by position: "1,0,2" and "0,3,1" give 1, 3, 3.
    /// There is one more slot than there are bounds. Surplus parts are ignored, and an unreadable
    /// part adds nothing but still moves the position on, so the later counts stay in their slots.
    /// </summary>
    private static long[] Sum(IEnumerable<string> latencies)
    {
        var total = new long[LatencyBounds.Seconds.Count + 1];
        foreach (var text in latencies)
        {
            var i = 0;
            foreach (var part in text.Split(','))
            {
                if (i < total.Length && long.TryParse(part, out var count)) total[i] += count;
                i++;
            }
        }
        return total;
    }

    /// <summary>
    /// A null stays null through the multiplication, so a missing percentile is not shown as 0 ms.
    /// </summary>
    private static double? Ms(double? seconds) => seconds * 1000;
}
