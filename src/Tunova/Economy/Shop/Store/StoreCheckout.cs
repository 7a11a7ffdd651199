namespace Tunova.Store;

/// <summary>How a checkout ended: bought with its receipt, cancelled by the player, or failed with the store's reason.</summary>
public sealed record StoreCheckout(StoreCheckout.Outcomes Outcome, string Receipt = "", string Message = "")
{
    public enum Outcomes
    {
        Purchased,
        Cancelled,
        Failed,
    }
}
