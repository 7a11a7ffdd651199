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

    public static async Task<Standing> StandingAsync(TunovaDb db, BestScore best, CancellationToken cancellationToken)
    {
        var chart = Chart(db, best.ProductId, best.Difficulty);
        var better = await chart.CountAsync(b => b.Score > best.Score
            || (b.Score == best.Score && (b.AchievedAt < best.AchievedAt || (b.AchievedAt == best.AchievedAt && b.UserId < best.UserId))),
            cancellationToken);
        var total = await chart.CountAsync(cancellationToken);
        var rank = better + 1;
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
