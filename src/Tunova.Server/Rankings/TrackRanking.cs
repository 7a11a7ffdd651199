using Microsoft.EntityFrameworkCore;
using Tunova.Server.Catalogue;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;

namespace Tunova.Server.Rankings;

/// <summary>
/// A chart's ranking over the best scores (higher score first, an earlier time wins a tie, then the lower user id),
/// read from the <see cref="RankingStore"/>: ranks and pages cost O(log n) however many players stand above.
/// </summary>
public sealed class TrackRanking(TunovaDb db, RankingStore store)
{
    /// <summary>The request's moment: its rankings are read as of when it came.</summary>
    private readonly long asked = store.Now();

    /// <summary>Rows shown on each side of a player who stands below the top.</summary>
    public const int AROUND = 5;

    public sealed record Standing(int Rank, int Total, float TopPercent);

    public Task<RankList> ListAsync(long productId, int difficulty, CancellationToken cancellationToken) =>
        store.GetAsync(db, RankingId.Track(productId, difficulty), asked, cancellationToken);

    /// <summary>The rank of <paramref name="best"/> and its share of the chart's players, whether it is stored yet or not.</summary>
    public async Task<Standing> StandingAsync(BestScore best, CancellationToken cancellationToken) =>
        StandingIn(await ListAsync(best.ProductId, best.Difficulty, cancellationToken), new RankKey(best.Score, best.AchievedAt, best.UserId));

    /// <summary>
    /// The standing of <paramref name="key"/> among the other players: the player's own key in the list (the same
    /// best, an older one, or a newer one not read yet by the caller) does not count above it.
    /// </summary>
    public static Standing StandingIn(RankList list, RankKey key)
    {
        var held = list.Find(key.UserId);
        var rank = list.RankOf(key) - (held is { } h && h.CompareTo(key) < 0 ? 1 : 0);
        var total = Math.Max(list.Count + (held == null ? 1 : 0), rank);
        return new Standing(rank, total, rank * 100f / total);
    }

    public async Task<List<RankerBody>> TopAsync(long productId, int difficulty, int count, CancellationToken cancellationToken)
    {
        var list = await ListAsync(productId, difficulty, cancellationToken);
        return await RowsAsync(productId, difficulty, Ranked(list, 0, count), cancellationToken);
    }

    /// <summary>The top <paramref name="count"/>, and when the player's rank is below them the rows around the player too.</summary>
    public Task<List<RankerBody>> TopAndAroundAsync(RankList list, long productId, int difficulty, int count, int rank, CancellationToken cancellationToken)
    {
        var rows = Ranked(list, 0, count);
        if (rank > count)
        {
            var aroundStart = Math.Max(count, rank - 1 - AROUND);
            rows.AddRange(Ranked(list, aroundStart, rank + AROUND - aroundStart));
        }
        return RowsAsync(productId, difficulty, rows, cancellationToken);
    }

    /// <summary>Keys from the 0-based position <paramref name="start"/>, with their ranks.</summary>
    private static List<(int Rank, RankKey Key)> Ranked(RankList list, int start, int count) =>
        list.Range(start, count).Select((k, i) => (start + i + 1, k)).ToList();

    /// <summary>The rows of ranked keys, with the players' names and play counts.</summary>
    private async Task<List<RankerBody>> RowsAsync(long productId, int difficulty, List<(int Rank, RankKey Key)> ranked, CancellationToken cancellationToken)
    {
        var ids = ranked.Select(r => r.Key.UserId).ToList();
        var players = await db.BestScores.AsNoTracking()
            .Where(b => b.ProductId == productId && b.Difficulty == difficulty && ids.Contains(b.UserId))
            .Join(db.Users, b => b.UserId, u => u.Id, (b, u) => new
            {
                u.Id,
                b.PlayCount,
                u.Nickname,
                u.NicknameSkin,
                b.AchievedAt,
                // The play that set the best ended at the moment the best was reached.
                PlayId = db.PlayLogs.Where(l => l.ProductId == b.ProductId && l.Difficulty == b.Difficulty && l.UserId == b.UserId && l.EndedAt == b.AchievedAt)
                    .Select(l => (long?)l.PlayId).FirstOrDefault(),
            })
            .ToDictionaryAsync(p => p.Id, cancellationToken);
        return ranked.Select(r => players.TryGetValue(r.Key.UserId, out var p)
            ? new RankerBody(p.Nickname ?? "", r.Rank, (int)r.Key.Value, p.PlayCount, p.NicknameSkin, p.AchievedAt == r.Key.At ? p.PlayId : null)
            : new RankerBody("", r.Rank, (int)r.Key.Value, 0, "")).ToList();
    }
}
