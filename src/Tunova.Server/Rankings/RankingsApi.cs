using System.Security.Claims;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;
using Tunova.Server.Auth;
using Tunova.Server.Http;
using Tunova.Server.Storage;

namespace Tunova.Server.Rankings;

/// <summary>Track rankings, the two leagues (hard score and full combos, per period) and the player's record.</summary>
public static class RankingsApi
{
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
        string id, string? difficulty, ClaimsPrincipal user, TunovaDb db, RankingPeriod period, CancellationToken cancellationToken)
    {
        if (!Ids.TryParse(id, out var productId)) return ApiResults.Bad(Ids.MESSAGE_BAD_ID);
        if (!Ids.TryParseDifficulty(difficulty, out var d)) return ApiResults.Bad(Ids.MESSAGE_BAD_DIFFICULTY);
        if (!await db.Products.AnyAsync(p => p.Id == productId, cancellationToken)) return ApiResults.NotFound("There is no such track.");

        var userId = user.UserId();
        var own = await db.BestScores.AsNoTracking().FirstOrDefaultAsync(b => b.UserId == userId && b.ProductId == productId && b.Difficulty == d, cancellationToken);
        var rank = own == null ? -1 : await TrackRanking.RankAsync(db, own, cancellationToken);
        var top = await TrackRanking.TopAsync(db, productId, d, TOP_COUNT, cancellationToken);
        return TypedResults.Ok(new TrackRankingBody(rank, own?.Score ?? 0, own?.PlayCount ?? 0, period.RemainSeconds, top));
    }

    private static async Task<Ok<PlayRankBody>> GetPlayRankAsync(ClaimsPrincipal user, TunovaDb db, RankingPeriod period, CancellationToken cancellationToken)
    {
        var userId = user.UserId();
        var current = period.Current;
        var charts = await db.Charts.CountAsync(cancellationToken);
        var hardCharts = await db.Charts.CountAsync(c => c.Difficulty == 2, cancellationToken);
        var hardClears = await db.BestScores.CountAsync(b => b.UserId == userId && b.Difficulty == 2, cancellationToken);
        var entry = await db.LeagueEntries.AsNoTracking().FirstOrDefaultAsync(e => e.UserId == userId && e.Period == current, cancellationToken);
        var league = db.LeagueEntries.Where(e => e.Period == current);
        long hardRank = -1, comboRank = -1;
        if (entry is { HardScore: > 0 })
            hardRank = 1 + await league.CountAsync(e => e.HardScore > entry.HardScore
                || (e.HardScore == entry.HardScore && (e.HardScoreAt < entry.HardScoreAt || (e.HardScoreAt == entry.HardScoreAt && e.UserId < userId))), cancellationToken);
        if (entry is { FullComboCount: > 0 })
            comboRank = 1 + await league.CountAsync(e => e.FullComboCount > entry.FullComboCount
                || (e.FullComboCount == entry.FullComboCount && (e.FullComboAt < entry.FullComboAt || (e.FullComboAt == entry.FullComboAt && e.UserId < userId))), cancellationToken);
        return TypedResults.Ok(new PlayRankBody(charts, entry?.HardScore ?? 0, hardRank, hardClears, hardCharts, entry?.FullComboCount ?? 0, comboRank));
    }

    private static async Task<Ok<LeagueBody<HardScoreRankerBody>>> GetHardScoreLeagueAsync(TunovaDb db, RankingPeriod period, CancellationToken cancellationToken)
    {
        var current = period.Current;
        var top = await LeagueTopAsync(db, db.LeagueEntries.Where(e => e.Period == current && e.HardScore > 0)
            .Select(e => new LeagueRow { UserId = e.UserId, Value = e.HardScore, At = e.HardScoreAt }), cancellationToken);
        return TypedResults.Ok(new LeagueBody<HardScoreRankerBody>(period.RemainSeconds,
            top.Select((t, i) => new HardScoreRankerBody(t.Nickname ?? "", i + 1, t.Value, t.Skin, t.Icon)).ToList()));
    }

    private static async Task<Ok<LeagueBody<FullComboRankerBody>>> GetFullComboLeagueAsync(TunovaDb db, RankingPeriod period, CancellationToken cancellationToken)
    {
        var current = period.Current;
        var top = await LeagueTopAsync(db, db.LeagueEntries.Where(e => e.Period == current && e.FullComboCount > 0)
            .Select(e => new LeagueRow { UserId = e.UserId, Value = e.FullComboCount, At = e.FullComboAt }), cancellationToken);
        return TypedResults.Ok(new LeagueBody<FullComboRankerBody>(period.RemainSeconds,
            top.Select((t, i) => new FullComboRankerBody(t.Nickname ?? "", i + 1, t.Value, t.Skin, t.Icon)).ToList()));
    }

    /// <summary>One league's standing value of a player, and when they reached it (earlier wins a tie).</summary>
    private sealed class LeagueRow
    {
        public long UserId { get; init; }
        public long Value { get; init; }
        public long At { get; init; }
    }

    private sealed record Ranked(long Value, string? Nickname, string Skin, string Icon);

    /// <summary>The league's top players in ranking order, with what their rows show.</summary>
    private static async Task<List<Ranked>> LeagueTopAsync(TunovaDb db, IQueryable<LeagueRow> rows, CancellationToken cancellationToken)
    {
        var top = await rows.OrderByDescending(r => r.Value).ThenBy(r => r.At).ThenBy(r => r.UserId).Take(TOP_COUNT)
            .Join(db.Users, r => r.UserId, u => u.Id, (r, u) => new { r.Value, r.At, r.UserId, u.Nickname, u.NicknameSkin, u.ProfileIcon })
            .ToListAsync(cancellationToken);
        // The join may lose the order on some providers; sort again by the ranking rule.
        return top.OrderByDescending(t => t.Value).ThenBy(t => t.At).ThenBy(t => t.UserId)
            .Select(t => new Ranked(t.Value, t.Nickname, t.NicknameSkin, t.ProfileIcon)).ToList();
    }

    private static async Task<Ok<PlayRecordBody>> GetPlayRecordAsync(ClaimsPrincipal user, TunovaDb db, CancellationToken cancellationToken)
    {
        var userId = user.UserId();
        var best = await db.BestScores.AsNoTracking().Where(b => b.UserId == userId)
            .Select(b => new { b.Score, b.Difficulty, b.IsFullCombo }).ToListAsync(cancellationToken);
        var seconds = await db.Users.Where(u => u.Id == userId).Select(u => u.PlaySeconds).FirstAsync(cancellationToken);
        long Grade(int grade) => best.LongCount(b => Util.ScoreToGrade(b.Score, true) == grade);
        return TypedResults.Ok(new PlayRecordBody(
            Grade(Util.GRADE_S), Grade(Util.GRADE_A), Grade(Util.GRADE_B), best.LongCount(b => b.IsFullCombo),
            best.LongCount(b => b.Score == Util.MAX_INT_SCORE), best.LongCount(b => b.Difficulty == 0),
            best.LongCount(b => b.Difficulty == 1), best.LongCount(b => b.Difficulty == 2), best.Count, seconds));
    }
}
