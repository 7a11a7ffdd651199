using Tunova.Web.Api;

namespace Tunova.UI;

/// <summary>A premium package, the advert skip or a rename ticket, bought with Vyn; one owned for good shows as owned.</summary>
public sealed class ControlShopPackageItem : ControlShopItem
{
    public ControlShopPackageItem(string name = "ControlShopPackageItem")
        : base(name)
    {
    }

    public void Setup(ItemInfo itemInfo) => Info.Value = itemInfo;

    protected override void Redraw(ItemInfo item)
    {
        DrawPriced(item);
        TextDescription.Value = item.Description;
        ShowArt(item);
        // The service marks what the player owns for good as not for sale.
        if (!item.Purchaseble)
        {
            ShowOwned("shop.owned", null);
        }
    }

    protected override void Buy(ItemInfo item) => ShopPurchases.BuyWithVyn(this, item, SceneItemShop.MENU_PACKAGE, null);
}
