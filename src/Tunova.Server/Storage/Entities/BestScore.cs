namespace Tunova.Server.Storage.Entities;

/// <summary>A player's best completed score on one chart; the track rankings read it.</summary>
public sealed class BestScore
{
    public long UserId { get; set; }

    public long ProductId { get; set; }

    public int Difficulty { get; set; }

    public int Score { get; set; }

    public bool IsFullCombo { get; set; }

    /// <summary>When the best score was reached; an earlier time wins a tie.</summary>
    public long AchievedAt { get; set; }

    /// <summary>Completed plays of this chart.</summary>
    public int PlayCount { get; set; }
}
