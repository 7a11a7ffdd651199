using Tunova.Store;
using Tunova.Web.Api;

namespace Tunova.UI;

/// <summary>
/// Buying a Vyn pack: the store's checkout, then its receipt to the service, which credits it. A receipt stays with
/// the store until the service has answered for it, so one whose answer was lost is sent again on the next visit to the
/// shop (the service credits a receipt once, however often it arrives). Frame thread only.
/// </summary>
public static class VynPackPurchase
{
    public static void Buy(ItemInfo item)
    {
        if (StoreHelper.Store is not { } store)
        {
            SceneManager.ShowAlert(SceneManager.L["store.checkout.unavailable"], null);
            return;
        }
        store.Checkout(new StoreProduct(item.StoreProductID, item.Amount, item.Bonus), checkout =>
        {
            switch (checkout.Outcome)
            {
                case StoreCheckout.Outcomes.Purchased:
                    Credit(store, checkout.Receipt, reload: true);
                    break;
                case StoreCheckout.Outcomes.Failed:
                    SceneManager.ShowAlert(checkout.Message, null);
                    break;
            }
        });
    }

    /// <summary>Sends every receipt the store still holds; an alert says what arrived.</summary>
    public static void FinishUnfinished()
    {
        if (StoreHelper.Store is not { } store)
        {
            return;
        }
        foreach (var receipt in store.Unfinished.ToList())
        {
            Credit(store, receipt, reload: false);
        }
    }

    private static void Credit(IStore store, string receipt, bool reload) =>
        WebApi.StoreReceipt(answer =>
        {
            if (answer is not { Succeed: true } && answer is not { IsRefused: true })
            {
                SceneManager.ShowAlert(SceneManager.L["store.checkout.pending"], null);
                return;
            }
            // Answered for good either way: a refused receipt can never be credited, so it is not offered again.
            store.Finish(receipt);
            if (!answer.Succeed)
            {
                ShopPurchases.ShowRefusal(answer);
                return;
            }
            WebApi.RefreshCurrency();
            if (answer.Credited > 0)
            {
                SceneManager.ShowAlert(TrackText.Format("store.checkout.credited", answer.Credited), null);
            }
            if (reload)
            {
                ShopPurchases.ReloadShop(SceneItemShop.MENU_VYN);
            }
        }, receipt);
}
