using Microsoft.EntityFrameworkCore;
using Tunova.Server.Catalogue;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;

namespace Tunova.Server.Rankings;

/// <summary>
/// A chart's ranking over the best scores: higher score first, an earlier time wins a tie, then the lower user id.
/// A rank is 1 + the count of better scores, a range over the (chart, score, time) index.
/// </summary>
public static class TrackRanking
{
    public sealed record Standing(int Rank, int Total, float TopPercent);

    public static IQueryable<BestScore> Chart(TunovaDb db, long productId, int difficulty) =>
        db.BestScores.Where(b => b.ProductId == productId && b.Difficulty == difficulty);

    /// <summary>
    /// The rank of <paramref name="best"/> among the other players' best scores; counting only the others lets a
    /// best score that is not saved yet be placed too. Two range counts over the ranking index: one count with the
    /// tie rule in an OR would scan the whole chart.
    /// </summary>
    public static async Task<int> RankAsync(TunovaDb db, BestScore best, CancellationToken cancellationToken)
    {
        var others = Chart(db, best.ProductId, best.Difficulty).Where(b => b.UserId != best.UserId);
        var higher = await others.CountAsync(b => b.Score > best.Score, cancellationToken);
        var tiedBefore = await others.CountAsync(b => b.Score == best.Score
            && (b.AchievedAt < best.AchievedAt || (b.AchievedAt == best.AchievedAt && b.UserId < best.UserId)), cancellationToken);
        return higher + tiedBefore + 1;
    }

    /// <summary>The rank of <paramref name="best"/> and its share of the chart's players, whose count the chart keeps.</summary>
    public static async Task<Standing> StandingAsync(TunovaDb db, BestScore best, CancellationToken cancellationToken)
    {
        var rank = await RankAsync(db, best, cancellationToken);
        var players = await db.Charts.Where(c => c.ProductId == best.ProductId && c.Difficulty == best.Difficulty)
            .Select(c => c.PlayerCount).FirstAsync(cancellationToken);
        var total = Math.Max(players, rank);
        return new Standing(rank, total, rank * 100f / total);
    }

    public static async Task<List<RankerBody>> TopAsync(TunovaDb db, long productId, int difficulty, int count, CancellationToken cancellationToken)
    {
        var top = await Chart(db, productId, difficulty)
            .OrderByDescending(b => b.Score).ThenBy(b => b.AchievedAt).ThenBy(b => b.UserId).Take(count)
            .Join(db.Users, b => b.UserId, u => u.Id, (b, u) => new { b.Score, b.PlayCount, u.Nickname, u.NicknameSkin, b.AchievedAt, b.UserId })
            .ToListAsync(cancellationToken);
        // The join may lose the order on some providers; sort again by the ranking rule.
        return top.OrderByDescending(t => t.Score).ThenBy(t => t.AchievedAt).ThenBy(t => t.UserId)
            .Select((t, i) => new RankerBody(t.Nickname ?? "", i + 1, t.Score, t.PlayCount, t.NicknameSkin)).ToList();
    }
}
