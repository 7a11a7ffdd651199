using Tunova.Web.Api;

namespace Tunova.UI;

/// <summary>A note skin: a small highway in the skin's own look, bought through the skin purchase popup.</summary>
public sealed class ControlShopSkinItem : ControlShopItem
{
    public ControlShopSkinItem(string name = "ControlShopSkinItem")
        : base(name)
    {
    }

    protected override void Redraw(ItemInfo item)
    {
        DrawPriced(item);
        TextDescription.Value = item.Description;
        ShowArt(item);
    }

    protected override void Buy(ItemInfo item)
    {
        if (ShopPurchases.CanAfford(item))
        {
            PopupManager.Show<PopupSkinPurchase>(PopupSkinPurchase.PATH)?.Setup(item, AfterPurchase);
        }
    }
}
