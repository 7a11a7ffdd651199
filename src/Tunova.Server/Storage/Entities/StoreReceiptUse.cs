namespace Tunova.Server.Storage.Entities;

/// <summary>A store receipt whose Vyn pack has been credited; its ID is what makes a re-sent receipt free.</summary>
public sealed class StoreReceiptUse
{
    /// <summary>The store's own receipt ID.</summary>
    public string ReceiptId { get; set; } = "";

    public long UserId { get; set; }

    public string ProductId { get; set; } = "";

    /// <summary>Vyn credited for it, bonus included.</summary>
    public long Vyn { get; set; }

    public long CreditedAt { get; set; }
}
