namespace Tunova.Server.Storage.Entities;

/// <summary>A track a player likes.</summary>
public sealed class ProductLike
{
    public long UserId { get; set; }

    public long ProductId { get; set; }

    public long LikedAt { get; set; }
}
