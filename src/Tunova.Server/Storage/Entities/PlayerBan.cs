namespace Tunova.Server.Storage.Entities;

/// <summary>A banned player: their access tokens are refused until an operator lifts the ban.</summary>
public sealed class PlayerBan
{
    public long UserId { get; set; }

    public long OperatorId { get; set; }

    public long BannedAt { get; set; }
}
