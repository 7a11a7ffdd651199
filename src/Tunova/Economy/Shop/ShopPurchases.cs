using Microsoft.Extensions.Logging;
using Tunova.Analytics;
using Tunova.Engine.Views;
using Tunova.Scenes;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.UI;

/// <summary>
/// Buying a package or a profile icon with Vyn, and what follows an accepted purchase: the records that changed are
/// fetched again and the shop is rebuilt on the bought kind's tab. Frame thread only.
/// </summary>
public static class ShopPurchases
{
    /// <summary>Asks, then buys <paramref name="item"/> for the row <paramref name="row"/>; <paramref name="action"/> runs after an icon was bought.</summary>
    public static void BuyWithVyn(View row, ItemInfo item, int menu, Action? action)
    {
        if (!CanAfford(item))
        {
            return;
        }
        SceneManager.ShowYesno(SceneManager.L["shop.buy.title"], TrackText.Format("global.message.yesno.buyTrack", item.Title, TrackText.VynAmount(item.PriceVyn)), yes =>
        {
            if (yes)
            {
                WebApi.PurchaseItem(answer => Answered(answer, item, menu, action), item.ItemID);
            }
        });
    }

    /// <summary>
    /// Whether the balance held covers <paramref name="item"/>; when it does not, the player is told how much is
    /// missing and offered the Vyn tab instead of a question to buy what cannot be paid.
    /// </summary>
    public static bool CanAfford(ItemInfo item)
    {
        if (WebApi.Currency.Value is not { } currency || currency.Dia >= item.PriceVyn)
        {
            return true;
        }
        SceneManager.ShowYesno(SceneManager.L["shop.short.title"], TrackText.Format("shop.short", TrackText.VynAmount(item.PriceVyn - currency.Dia), item.Title), yes =>
        {
            if (yes)
            {
                PopupManager.CloseAll();
                ReloadShop(SceneItemShop.MENU_VYN);
            }
        });
        return false;
    }

    /// <summary>The shop again, on the tab of <paramref name="menu"/>, rebuilt from fresh answers.</summary>
    public static void ReloadShop(int menu) =>
        SceneManager.Singleton?.Load(SceneItemShop.PATH, new Dictionary<string, object?> { [SceneItemShop.ARG_MENU] = menu });

    /// <summary>Closes every popup and opens the shop's premium packages: where the premium advert leads.</summary>
    public static void OpenPremium()
    {
        PopupManager.CloseAll();
        ReloadShop(SceneItemShop.MENU_PACKAGE);
    }

    /// <summary>The analytics user set again from a fresh property record, then the purchase event.</summary>
    public static void SendPurchaseEvent(ItemInfo item) =>
        WebApi.RefreshUserProperty(ok =>
        {
            if (ok && WebApi.UserProperty.Value is { } property)
            {
                PlayAnalytics.Try(() => AmplitudeManager.SetUser(property));
            }
            PlayAnalytics.Send(new AmplitudeEventPurchaseItem(item));
        });

    /// <summary>The service's refusal in an alert; null when it gave none.</summary>
    public static void ShowRefusal(WebApiPaymentResponse? answer) =>
        SceneManager.ShowAlert(answer?.Message is { Length: > 0 } message ? message : SceneManager.L["global.message.error.failedToPurchase"], null);

    private static void Answered(WebApiPurchaseItem.Response? answer, ItemInfo item, int menu, Action? action)
    {
        if (answer is not { Succeed: true })
        {
            ShowRefusal(answer);
            return;
        }
        SceneManager.ShowAlert(SceneManager.L["global.message.alert.succeedToPurchase"], null);
        if (menu == SceneItemShop.MENU_ICON)
        {
            WebApi.ChangeProfileIcon(changed =>
            {
                WebLog.Logger.LogInformation("bought profile icon {Alias} put on: {Success}", item.ItemAlias, changed?.IsSuccess ?? false);
                WebApi.RefreshUserInfo(_ => SceneManager.Singleton?.RefreshMenuBar());
            }, item.ItemAlias);
        }
        else
        {
            WebApi.RefreshUserInfo(null);
        }
        WebApi.RefreshCurrency();
        SendPurchaseEvent(item);
        ReloadShop(menu);
        action?.Invoke();
    }
}
