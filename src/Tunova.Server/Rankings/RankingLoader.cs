using Microsoft.EntityFrameworkCore;
using Tunova.Server.Storage;

namespace Tunova.Server.Rankings;

/// <summary>Reads a whole ranking from the database for the <see cref="RankingStore"/>.</summary>
public class RankingLoader
{
    /// <summary>Every key of the ranking as stored now, in no particular order, read through <paramref name="db"/>.</summary>
    public virtual Task<List<RankKey>> LoadAsync(TunovaDb db, RankingId id, CancellationToken cancellationToken) =>
        Keys(db, id).ToListAsync(cancellationToken);

    private static IQueryable<RankKey> Keys(TunovaDb db, RankingId id) => id.Kind switch
    {
        RankingKind.Track => db.BestScores.Where(b => b.ProductId == id.Scope && b.Difficulty == id.Difficulty)
            .Select(b => new RankKey(b.Score, b.AchievedAt, b.UserId)),
        RankingKind.HardScore => db.LeagueEntries.Where(e => e.Period == id.Scope && e.HardScore > 0)
            .Select(e => new RankKey(e.HardScore, e.HardScoreAt, e.UserId)),
        _ => db.LeagueEntries.Where(e => e.Period == id.Scope && e.FullComboCount > 0)
            .Select(e => new RankKey(e.FullComboCount, e.FullComboAt, e.UserId)),
    };
}
