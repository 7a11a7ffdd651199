/*
 * Draws a shop row from an item's shared Vyn price fields, description and ID-based sprite, and
 * hands a press of its price button to ShopPurchases together with the package tab's number.
 */
using System.Globalization;
using Tunova.Engine;
using Tunova.Web.Api;

namespace Tunova.UI;

/// <summary>A premium package (or the advert skip), bought with Vyn.</summary>
public sealed class ControlShopPackageItem : ControlShopItem
{
    public const string SPRITE = "shop/pack_";

    public static readonly Color PACKAGE = Color.FromHex(0xB07CFF);

    public ControlShopPackageItem(string name = "ControlShopPackageItem")
        : base(name)
    {
    }

    public void Setup(ItemInfo itemInfo) => Info.Value = itemInfo;

    protected override void Redraw(ItemInfo item)
    {
        DrawPriced(item);
        TextDescription.Value = item.Description;
        // Item 21 looks up "shop/pack_21"; an ID with no registered sprite gets a disc in PACKAGE
        // instead.
        ShowIcon(SPRITE + item.ItemID.ToString(CultureInfo.InvariantCulture), PACKAGE);
    }

    protected override void Buy(ItemInfo item) => ShopPurchases.BuyWithVyn(this, item, SceneItemShop.MENU_PACKAGE, null);
}
