namespace Tunova.Store;

/// <summary>A Vyn pack as the store checks it out: its product and the Vyn it brings.</summary>
public sealed record StoreProduct(string ProductId, long Amount, long Bonus);
