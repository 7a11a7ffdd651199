namespace Tunova.Server.Storage.Entities;

/// <summary>A player's standing in the two leagues of one ranking period.</summary>
public sealed class LeagueEntry
{
    public long UserId { get; set; }

    public int Period { get; set; }

    /// <summary>Sum of the period's best scores on hard charts.</summary>
    public long HardScore { get; set; }

    public long HardScoreAt { get; set; }

    /// <summary>Charts full-combed within the period.</summary>
    public long FullComboCount { get; set; }

    public long FullComboAt { get; set; }
}
