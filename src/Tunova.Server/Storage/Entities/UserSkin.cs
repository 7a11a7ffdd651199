namespace Tunova.Server.Storage.Entities;

/// <summary>A note skin a player owns.</summary>
public sealed class UserSkin
{
    public long UserId { get; set; }

    public string SkinId { get; set; } = "";

    /// <summary>End of ownership; null when owned for good.</summary>
    public long? ExpiresAt { get; set; }
}
