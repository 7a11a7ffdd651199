using Microsoft.EntityFrameworkCore;
using Tunova.Server.Rankings;
using Tunova.Server.Storage;

namespace Tunova.Server.Plays;

/// <summary>Which plays keep their input log to be watched, and the statement that keeps it with the play's end.</summary>
public static class PlayLogs
{
    /// <summary>
    /// A flagged play, for operators to review; or a completed play whose kept score is exactly the replay's (so that
    /// watching it ends on the ranked score), when it set the player's best on the chart or improved the league
    /// period's best there.
    /// </summary>
    public static bool IsKept(bool completed, bool flagged, int score, ReplayResult replay, bool newBest, bool leagueBest) =>
        flagged || (completed && score == replay.Score && (newBest || leagueBest));

    /// <param name="noteSkin">The skin whose perks the ranked replay judged with, so that watching judges alike.</param>
    public static void Keep(SqlBatch batch, PlayRecorder.PlayKey play, long endedAt, float syncTime, byte[] log, string noteSkin) => batch.Add($"""
        INSERT INTO "PlayLogs" ("PlayId", "UserId", "ProductId", "Difficulty", "EndedAt", "SyncTime", "Log", "NoteSkin")
        VALUES ({play.Id}, {play.UserId}, {play.ProductId}, {play.Difficulty}, {endedAt}, {syncTime}, {log}, {noteSkin})
        """);

    /// <summary>
    /// The play a league row is watched by, per player of <paramref name="userIds"/>: for the hard score league their
    /// highest hard play of <paramref name="period"/>, for the full combo league their latest full combo in it. Only
    /// the catalogue's plays: a player's own music is in no league.
    /// </summary>
    public static async Task<Dictionary<long, long>> LeaguePlaysAsync(TunovaDb db, RankingKind kind, int period, IReadOnlyCollection<long> userIds, CancellationToken cancellationToken)
    {
        var start = (RankingPeriod.EPOCH + RankingPeriod.LENGTH * period).ToUnixTimeMilliseconds();
        var end = (RankingPeriod.EPOCH + RankingPeriod.LENGTH * (period + 1)).ToUnixTimeMilliseconds();
        var plays = await db.PlayLogs.AsNoTracking()
            .Where(l => userIds.Contains(l.UserId) && l.EndedAt >= start && l.EndedAt < end && db.Products.Any(p => p.Id == l.ProductId))
            .Join(db.Plays.Where(p => !p.IsFlagged), l => l.PlayId, p => p.Id, (l, p) => new { l.UserId, l.PlayId, l.EndedAt, p.Difficulty, p.Score, p.IsFullCombo })
            .Where(p => kind == RankingKind.HardScore ? p.Difficulty == 2 : p.IsFullCombo)
            .ToListAsync(cancellationToken);
        return plays.GroupBy(p => p.UserId).ToDictionary(g => g.Key, g => kind == RankingKind.HardScore
            ? g.OrderByDescending(p => p.Score).ThenBy(p => p.EndedAt).First().PlayId
            : g.OrderByDescending(p => p.EndedAt).First().PlayId);
    }
}
