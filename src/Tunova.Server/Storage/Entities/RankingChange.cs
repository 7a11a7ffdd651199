namespace Tunova.Server.Storage.Entities;

/// <summary>
/// A ranking key that a play raised, as it stands after the play: the feed from which every service instance keeps its
/// in-memory rankings up to date with the plays ended on the others. Old rows are pruned.
/// </summary>
public sealed class RankingChange
{
    public long Id { get; set; }

    /// <summary>A <see cref="Rankings.RankingKind"/>.</summary>
    public int Kind { get; set; }

    /// <summary>The track of a track ranking; the period of a league.</summary>
    public long Scope { get; set; }

    /// <summary>The difficulty of a track ranking; 0 for a league.</summary>
    public int Difficulty { get; set; }

    public long UserId { get; set; }

    public long Value { get; set; }

    public long At { get; set; }

    public long CreatedAt { get; set; }
}
