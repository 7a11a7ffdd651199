namespace Tunova.Store;

/// <summary>
/// The platform store that sells the Vyn packs for money. A purchase ends in a signed receipt that the service credits;
/// a receipt stays unfinished until the service has credited it, and is offered again until then. Frame thread only.
/// </summary>
public interface IStore
{
    /// <summary>The price of a product as the store shows it ("$4.99"); empty for a product the store does not sell.</summary>
    string PriceOf(string productId);

    /// <summary>Runs the store's checkout for <paramref name="product"/>; <paramref name="done"/> gets its outcome once.</summary>
    void Checkout(StoreProduct product, Action<StoreCheckout> done);

    /// <summary>Receipts of purchases the service has not yet credited, oldest first.</summary>
    IReadOnlyList<string> Unfinished { get; }

    /// <summary>Marks a receipt as credited, so it is not offered again.</summary>
    void Finish(string receipt);
}
