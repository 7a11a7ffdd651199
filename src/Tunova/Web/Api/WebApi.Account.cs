/*
 * Builds the account, shop, payment, skin, icon and advertisement requests of the web service
 * facade. Each method makes a new request on the shared Runner, hands it to Started, which calls
 * Start, and returns that same request, so the caller receives it already started. Runner must be
 * set beforehand, since its getter throws InvalidOperationException otherwise. Callbacks are
 * passed on unwrapped: unlike the Refresh methods, nothing here writes an answer into the
 * observable records.
 */
namespace Tunova.Web.Api;

public static partial class WebApi
{
    public static WebApiSetNickname SetNickname(Action<WebApiSucceedResponse?>? callback, string nickname) =>
        Started(new WebApiSetNickname(Runner, callback, nickname));

    public static WebApiResetNickname ResetNickname(Action<WebApiSucceedResponse?>? callback, string nickname) =>
        Started(new WebApiResetNickname(Runner, callback, nickname));

    public static WebApiPageCode PageCode(Action<WebApiPageCode.Response?>? callback) =>
        Started(new WebApiPageCode(Runner, callback));

    public static WebApiUseCoupon UseCoupon(Action<WebApiUseCoupon.Response?>? callback, string couponCode) =>
        Started(new WebApiUseCoupon(Runner, callback, couponCode));

    public static WebApiShopItem ShopItem(Action<WebApiShopItem.Response?>? callback) =>
        Started(new WebApiShopItem(Runner, callback));

    /// <summary>
    /// Currency is not updated here after a purchase; a caller that needs the new balance in it has
    /// to call RefreshCurrency.
    /// </summary>
    public static WebApiBuyProduct BuyProduct(Action<WebApiPaymentResponse?>? callback, long productID) =>
        Started(new WebApiBuyProduct(Runner, callback, productID));

    public static WebApiPurchaseItem PurchaseItem(Action<WebApiPurchaseItem.Response?>? callback, long itemID) =>
        Started(new WebApiPurchaseItem(Runner, callback, itemID));

    public static WebApiStoreReceipt StoreReceipt(Action<WebApiStoreReceipt.Response?>? callback, string receipt) =>
        Started(new WebApiStoreReceipt(Runner, callback, receipt));

    public static WebApiSkinList SkinList(Action<WebApiSkinList.Response?>? callback) =>
        Started(new WebApiSkinList(Runner, callback));

    public static WebApiNickNameSkinList NickNameSkinList(Action<WebApiNickNameSkinList.Response?>? callback) =>
        Started(new WebApiNickNameSkinList(Runner, callback));

    /// <summary>
    /// A non-null response does not by itself mean the skin was put on; the callback has to check
    /// its Success flag.
    /// </summary>
    public static WebApiChangeNickNameSkin NickNameSkinChange(Action<WebApiChangeNickNameSkin.Response?>? callback, string skinName) =>
        Started(new WebApiChangeNickNameSkin(Runner, callback, skinName));

    public static WebApiGetProfileIcon IconList(Action<WebApiGetProfileIcon.Response?>? callback) =>
        Started(new WebApiGetProfileIcon(Runner, callback));

    public static WebApiPostProfileIcon ChangeProfileIcon(Action<WebApiPostProfileIcon.Response?>? callback, string iconID) =>
        Started(new WebApiPostProfileIcon(Runner, callback, iconID));

    public static WebApiAd Ad(Action<WebApiAd.Response?>? callback) =>
        Started(new WebApiAd(Runner, callback));

    /// <summary>Tells the service an advertisement was skipped; nobody waits for the answer.</summary>
    public static WebApiSkipAd AdSkipped() =>
        Started(new WebApiSkipAd(Runner, _ => { }));
}
