/*
 * Answers the ranking requests under "api", for authorized callers only. The track and league
 * handlers take an ordered list from RankingStore, directly or through TrackRanking, then query
 * the database for what the rows show, such as nicknames and play ids. List and database are read
 * separately, so a key may have no matching row, and defaults fill the gap. The play record skips
 * the store and is counted from the player's stored bests. A rank of -1 tells the client that the
 * player has no entry.
 */
using System.Security.Claims;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;
using Tunova.Server.Auth;
using Tunova.Server.Http;
using Tunova.Server.Music;
using Tunova.Server.Storage;

namespace Tunova.Server.Rankings;

/// <summary>Track rankings, the two leagues (hard score and full combos, per period) and the player's record.</summary>
public static class RankingsApi
{
    /// <summary>
    /// Caps the league rows, but not a track ranking's: a player ranked 250 gets the top 100 plus
    /// ranks 245 to 255, so 111 rows when that many players exist.
    /// </summary>
    public const int TOP_COUNT = 100;

    public static void MapRankings(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("api").RequireAuthorization();
        group.MapGet("product/{id}/rank", GetTrackRankingAsync);
        group.MapGet("user/play-rank", GetPlayRankAsync);
        group.MapGet("user/play-rank/hardscore", GetHardScoreLeagueAsync);
        group.MapGet("user/play-rank/fullcombo", GetFullComboLeagueAsync);
        group.MapGet("user/play-record", GetPlayRecordAsync);
    }

    private static async Task<Results<Ok<TrackRankingBody>, BadRequest<MessageBody>, NotFound<MessageBody>>> GetTrackRankingAsync(
        string id, string? difficulty, ClaimsPrincipal user, TunovaDb db, TrackRanking ranking, RankingPeriod period, Metrics.TunovaMetrics metrics,
        CancellationToken cancellationToken)
    {
        // Counted before validation, so requests that end in a bad id or an unknown track are
        // included in the metric.
        metrics.RankingReads.Add(1, Metrics.TunovaMetrics.Ranking(RankingKind.Track));
        if (!Ids.TryParse(id, out var productId)) return ApiResults.Bad(Ids.MESSAGE_BAD_ID);
        if (!Ids.TryParseDifficulty(difficulty, out var d)) return ApiResults.Bad(Ids.MESSAGE_BAD_DIFFICULTY);
        // One connection for the request's four reads, instead of one taken from the pool for each.
        await db.Database.OpenConnectionAsync(cancellationToken);
        // A track outside what ProductsSeenBy gives for this user gets the same answer as an id
        // that does not exist.
        if (!await db.ProductsSeenBy(user.UserId()).AnyAsync(p => p.Id == productId, cancellationToken)) return ApiResults.NotFound("There is no such track.");

        var userId = user.UserId();
        // Null when the player has no best on this chart; the answer then carries rank -1, score 0
        // and play count 0, still with the top rows.
        var own = await db.BestScores.AsNoTracking().Where(b => b.UserId == userId && b.ProductId == productId && b.Difficulty == d)
            .Select(b => new { b.Score, b.AchievedAt, b.PlayCount }).FirstOrDefaultAsync(cancellationToken);
        var list = await ranking.ListAsync(productId, d, cancellationToken);
        // The best comes from the database and may differ from the key the list holds for the
        // player. StandingIn keeps that key from counting against its owner: if RankOf gives 8 and
        // one of the seven keys above is the player's own, the rank is 7.
        var rank = own == null ? -1 : TrackRanking.StandingIn(list, new RankKey(own.Score, own.AchievedAt, userId)).Rank;
        // Takes the list already read, so the rank and the rows around it rest on the same
        // ranking.
        var rankers = await ranking.TopAndAroundAsync(list, productId, d, TOP_COUNT, rank, cancellationToken);
        return TypedResults.Ok(new TrackRankingBody(rank, own?.Score ?? 0, own?.PlayCount ?? 0, period.RemainSeconds, rankers));
    }

    private static async Task<Ok<PlayRankBody>> GetPlayRankAsync(
        ClaimsPrincipal user, TunovaDb db, RankingStore store, RankingPeriod period, CancellationToken cancellationToken)
    {
        var userId = user.UserId();
        // Read once, so that both leagues are asked for the same period even if it turns over
        // during the request.
        var current = period.Current;
        // The catalogue's charts: the products' query filter leaves out players' own music.
        var catalogueCharts = db.Charts.Where(c => db.Products.Any(p => p.Id == c.ProductId));
        var charts = await catalogueCharts.CountAsync(cancellationToken);
        var hardCharts = await catalogueCharts.CountAsync(c => c.Difficulty == 2, cancellationToken);
        // Difficulty 2 is the hard chart. The catalogue condition matches the one behind
        // hardCharts; without it, bests on players' own music could push the clears above the
        // number of charts.
        var hardClears = await db.BestScores.CountAsync(b => b.UserId == userId && b.Difficulty == 2 && catalogueCharts.Any(c => c.ProductId == b.ProductId), cancellationToken);
        // One moment for both reads, so the two leagues are shown as of the same time.
        var asked = store.Now();
        var hard = await store.GetAsync(db, RankingId.League(RankingKind.HardScore, current), asked, cancellationToken);
        var combo = await store.GetAsync(db, RankingId.League(RankingKind.FullCombo, current), asked, cancellationToken);
        // Null when the player is not in the league, which becomes value 0 and rank -1 below;
        // RankOf is called only with a key that was found.
        var hardKey = hard.Find(userId);
        var comboKey = combo.Find(userId);
        return TypedResults.Ok(new PlayRankBody(charts, hardKey?.Value ?? 0, hardKey is { } h ? hard.RankOf(h) : -1, hardClears, hardCharts,
            comboKey?.Value ?? 0, comboKey is { } c ? combo.RankOf(c) : -1));
    }

    private static async Task<Ok<LeagueBody<HardScoreRankerBody>>> GetHardScoreLeagueAsync(
        TunovaDb db, RankingStore store, RankingPeriod period, Metrics.TunovaMetrics metrics, CancellationToken cancellationToken)
    {
        metrics.RankingReads.Add(1, Metrics.TunovaMetrics.Ranking(RankingKind.HardScore));
        // The rows arrive in ranking order from the first place, so index + 1 is the rank; players
        // with equal values still get consecutive ranks.
        var top = await LeagueTopAsync(db, store, RankingId.League(RankingKind.HardScore, period.Current), cancellationToken);
        return TypedResults.Ok(new LeagueBody<HardScoreRankerBody>(period.RemainSeconds,
            top.Select((t, i) => new HardScoreRankerBody(t.Nickname ?? "", i + 1, t.Value, t.Skin, t.Icon, t.PlayId)).ToList()));
    }

    private static async Task<Ok<LeagueBody<FullComboRankerBody>>> GetFullComboLeagueAsync(
        TunovaDb db, RankingStore store, RankingPeriod period, Metrics.TunovaMetrics metrics, CancellationToken cancellationToken)
    {
        metrics.RankingReads.Add(1, Metrics.TunovaMetrics.Ranking(RankingKind.FullCombo));
        // The kind in the id selects the stored list and also, inside LeagueTopAsync, which plays
        // are looked up for the rows.
        var top = await LeagueTopAsync(db, store, RankingId.League(RankingKind.FullCombo, period.Current), cancellationToken);
        return TypedResults.Ok(new LeagueBody<FullComboRankerBody>(period.RemainSeconds,
            top.Select((t, i) => new FullComboRankerBody(t.Nickname ?? "", i + 1, t.Value, t.Skin, t.Icon, t.PlayId)).ToList()));
    }

    /// <summary>
    /// Nickname is null both for a player without one and for a key whose user was not found; the
    /// handlers send "" for either. PlayId is null when no play was found.
    /// </summary>
    private sealed record Ranked(long Value, string? Nickname, string Skin, string Icon, long? PlayId);

    /// <summary>The league's top players in ranking order, with what their rows show.</summary>
    private static async Task<List<Ranked>> LeagueTopAsync(TunovaDb db, RankingStore store, RankingId league, CancellationToken cancellationToken)
    {
        var keys = (await store.GetAsync(db, league, store.Now(), cancellationToken)).Range(0, TOP_COUNT);
        var ids = keys.Select(k => k.UserId).ToList();
        // One query for all the rows instead of one per player. Its results come in no set order,
        // hence the dictionary: the order is taken from the keys.
        var users = await db.Users.AsNoTracking().Where(u => ids.Contains(u.Id))
            .Select(u => new { u.Id, u.Nickname, u.NicknameSkin, u.ProfileIcon }).ToDictionaryAsync(u => u.Id, cancellationToken);
        var plays = await Plays.PlayLogs.LeaguePlaysAsync(db, league.Kind, (int)league.Scope, ids, cancellationToken);
        // A key without a user keeps its place with blank fields. Dropping it would shift the
        // ranks, which the callers number by position: without the third row, the fourth player
        // would show as third.
        return keys.Select(k => users.TryGetValue(k.UserId, out var u)
            ? new Ranked(k.Value, u.Nickname, u.NicknameSkin, u.ProfileIcon, plays.TryGetValue(k.UserId, out var play) ? play : null)
            : new Ranked(k.Value, null, "", "", null)).ToList();
    }

    private static async Task<Ok<PlayRecordBody>> GetPlayRecordAsync(ClaimsPrincipal user, TunovaDb db, CancellationToken cancellationToken)
    {
        var userId = user.UserId();
        // Loaded once and counted in memory, since the grade comes from a C# method. The query
        // itself sets no catalogue condition, unlike the hard clears in GetPlayRankAsync.
        var best = await db.BestScores.AsNoTracking().Where(b => b.UserId == userId)
            .Select(b => new { b.Score, b.Difficulty, b.IsFullCombo }).ToListAsync(cancellationToken);
        // Throws when the user has no row, so a record is never returned for an unknown player.
        var seconds = await db.Users.Where(u => u.Id == userId).Select(u => u.PlaySeconds).FirstAsync(cancellationToken);
        long Grade(int grade) => best.LongCount(b => Util.ScoreToGrade(b.Score, true) == grade);
        // The figures overlap: one hard best with the maximum score and a full combo adds to its
        // grade, the full combos, the maximum scores, the hard count and the total.
        return TypedResults.Ok(new PlayRecordBody(
            Grade(Util.GRADE_S), Grade(Util.GRADE_A), Grade(Util.GRADE_B), best.LongCount(b => b.IsFullCombo),
            best.LongCount(b => b.Score == Util.MAX_INT_SCORE), best.LongCount(b => b.Difficulty == 0),
            best.LongCount(b => b.Difficulty == 1), best.LongCount(b => b.Difficulty == 2), best.Count, seconds));
    }
}
