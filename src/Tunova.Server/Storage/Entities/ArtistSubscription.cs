namespace Tunova.Server.Storage.Entities;

/// <summary>An artist a player follows.</summary>
public sealed class ArtistSubscription
{
    public long UserId { get; set; }

    public long ArtistId { get; set; }

    public long SubscribedAt { get; set; }
}
