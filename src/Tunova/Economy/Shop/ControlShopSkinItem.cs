using Tunova.Web.Api;

namespace Tunova.UI;

/// <summary>A note skin: its picture from the service, bought through the skin purchase popup.</summary>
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
        CoverLoader.Load(ImageIcon, item.ItemImageUrl.Length == 0 ? null : item.ItemImageUrl, -1);
    }

    protected override void Buy(ItemInfo item) => PopupManager.Show<PopupSkinPurchase>(PopupSkinPurchase.PATH)?.Setup(item, AfterPurchase);
}
