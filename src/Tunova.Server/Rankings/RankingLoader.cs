using Microsoft.EntityFrameworkCore;
using Tunova.Server.Storage;

namespace Tunova.Server.Rankings;

/// <summary>Reads a whole ranking from the database, in a scope of its own: the request that asked first may leave before it ends.</summary>
public class RankingLoader(IServiceScopeFactory scopes)
{
    /// <summary>Every key of the ranking as stored now, in no particular order.</summary>
    public virtual async Task<List<RankKey>> LoadAsync(RankingId id, CancellationToken cancellationToken)
    {
        using var scope = scopes.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<TunovaDb>();
        return await Keys(db, id).ToListAsync(cancellationToken);
    }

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
