using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Tunova.Server.Storage;

namespace Tunova.Server.Users;

/// <summary>Levels 1 to 15 on the configured curve, and what a level unlocks.</summary>
public sealed class Progression(IOptions<ServerOptions> options)
{
    public const int MAX_LEVEL = 15;

    public double ExpFactor => options.Value.ExpFactor;

    public int LevelOf(long exp) => Math.Min(MAX_LEVEL, Util.ExpToLevel(exp, ExpFactor).Level);

    /// <summary>Charts in total, charts open at <paramref name="level"/>, and charts the next level opens.</summary>
    public static async Task<(int Total, int Unlocked, int NextUnlock)> UnlockCountsAsync(TunovaDb db, int level, CancellationToken cancellationToken)
    {
        var levels = await db.Charts.GroupBy(c => c.Level).Select(g => new { Level = g.Key, Count = g.Count() }).ToListAsync(cancellationToken);
        return (levels.Sum(l => l.Count), levels.Where(l => l.Level <= level).Sum(l => l.Count),
            levels.Where(l => l.Level == level + 1).Sum(l => l.Count));
    }
}
