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
    public static async Task<int> RankAsync(TunovaDb db, BestScore best, CancellationToken cancellationToken) =>
        await Higher(db, best).CountAsync(cancellationToken) + await TiedBefore(db, best).CountAsync(cancellationToken) + 1;

    private static IQueryable<BestScore> Others(TunovaDb db, BestScore best) =>
        Chart(db, best.ProductId, best.Difficulty).Where(b => b.UserId != best.UserId);

    private static IQueryable<BestScore> Higher(TunovaDb db, BestScore best) => Others(db, best).Where(b => b.Score > best.Score);

    private static IQueryable<BestScore> TiedBefore(TunovaDb db, BestScore best) => Others(db, best).Where(b => b.Score == best.Score
        && (b.AchievedAt < best.AchievedAt || (b.AchievedAt == best.AchievedAt && b.UserId < best.UserId)));

    /// <summary>The rank of <paramref name="best"/> and its share of the chart's players, whose count the chart keeps.</summary>
    public static Task<Standing> StandingAsync(TunovaDb db, BestScore best, CancellationToken cancellationToken) =>
        StandingAsync(db, best, 0, cancellationToken);

    /// <summary>
    /// As above, with <paramref name="uncounted"/> players not yet counted by the chart (a best score about to be
    /// stored). The rank and the count are read in one query: the same two range counts, as subqueries.
    /// </summary>
    public static async Task<Standing> StandingAsync(TunovaDb db, BestScore best, int uncounted, CancellationToken cancellationToken)
    {
        var higher = Higher(db, best);
        var tiedBefore = TiedBefore(db, best);
        var read = await db.Charts.Where(c => c.ProductId == best.ProductId && c.Difficulty == best.Difficulty)
            .Select(c => new
            {
                c.PlayerCount,
                Higher = higher.Count(),
                TiedBefore = tiedBefore.Count(),
            })
            .FirstAsync(cancellationToken);
        var rank = read.Higher + read.TiedBefore + 1;
        var total = Math.Max(read.PlayerCount + uncounted, rank);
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
