using Microsoft.EntityFrameworkCore;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;

namespace Tunova.Server.Events;

/// <summary>
/// The standings of the event's rounds: each player's best unflagged, completed score on the round's chart while it
/// ran. A round that has ended never changes, so its standings are read once per instance and kept.
/// </summary>
public sealed class EventResults
{
    /// <summary>A player's best in a round.</summary>
    public sealed record Entry(long UserId, string Nickname, string Skin, int Score, int PlayCount);

    private readonly Dictionary<int, IReadOnlyList<Entry>> closed = [];
    private readonly Lock gate = new();

    /// <summary>The round's entries, best first (earlier play first on equal scores).</summary>
    public async Task<IReadOnlyList<Entry>> RoundAsync(TunovaDb db, EventRound round, long now, CancellationToken cancellationToken)
    {
        lock (gate)
            if (closed.TryGetValue(round.Round, out var kept)) return kept;
        var rows = await db.Plays.AsNoTracking()
            .Where(p => p.ProductId == round.ProductId && p.Difficulty == round.Difficulty && p.IsCompleted && !p.IsFlagged
                && p.EndedAt >= round.StartsAt && p.EndedAt < round.EndsAt)
            .GroupBy(p => p.UserId)
            .Select(g => new { UserId = g.Key, Score = g.Max(p => p.Score), At = g.Min(p => p.EndedAt), Count = g.Count() })
            .Join(db.Users, b => b.UserId, u => u.Id, (b, u) => new { b.UserId, b.Score, b.At, b.Count, u.Nickname, u.NicknameSkin })
            .ToListAsync(cancellationToken);
        IReadOnlyList<Entry> entries = [.. rows.OrderByDescending(r => r.Score).ThenBy(r => r.At).ThenBy(r => r.UserId)
            .Select(r => new Entry(r.UserId, r.Nickname ?? "", r.NicknameSkin, r.Score, r.Count))];
        if (round.EndsAt <= now)
            lock (gate)
                closed[round.Round] = entries;
        return entries;
    }
}
