namespace Tunova.Server.Storage.Entities;

/// <summary>A player's best completed score on one chart within one ranking period.</summary>
public sealed class LeagueBest
{
    public long UserId { get; set; }

    public long ProductId { get; set; }

    public int Difficulty { get; set; }

    public int Period { get; set; }

    public int Score { get; set; }

    public bool IsFullCombo { get; set; }
}
