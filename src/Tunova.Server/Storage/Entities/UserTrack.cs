namespace Tunova.Server.Storage.Entities;

/// <summary>How often and when a player last played a track, any difficulty.</summary>
public sealed class UserTrack
{
    public long UserId { get; set; }

    public long ProductId { get; set; }

    public long PlayCount { get; set; }

    public long LastPlayedAt { get; set; }
}
