using Tunova.Engine;
using Tunova.Web.Api;

namespace Tunova.UI;

/// <summary>A profile icon, bought with Vyn and put on at once.</summary>
public sealed class ControlShopProfileIconItem : ControlShopItem
{
    public ControlShopProfileIconItem(string name = "ControlShopProfileIconItem")
        : base(name)
    {
    }

    protected override void Redraw(ItemInfo item)
    {
        DrawPriced(item);
        TextDescription.Value = item.Description;
        ProfileIcon.Show(ImageIcon, item.ItemAlias, IconColour(item.ItemAlias));
    }

    protected override void Buy(ItemInfo item) => ShopPurchases.BuyWithVyn(this, item, SceneItemShop.MENU_ICON, AfterPurchase);

    private static readonly Color[] palette =
        [Color.FromHex(0x16C698), Color.FromHex(0x9597E2), Color.FromHex(0xFF665C), Color.FromHex(0xFBBF24), Color.FromHex(0x22D3EE)];

    /// <summary>A colour of its own for an icon without a picture, so that the icons differ.</summary>
    private static Color IconColour(string alias) => palette[alias.Aggregate(7, (hash, c) => (hash * 31 + c) & 0xFFFF) % palette.Length];
}
