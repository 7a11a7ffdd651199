namespace Tunova.Server.Storage.Entities;

/// <summary>A track bought by a player.</summary>
public sealed class Purchase
{
    public long UserId { get; set; }

    public long ProductId { get; set; }

    public int Price { get; set; }

    public long PurchasedAt { get; set; }
}
