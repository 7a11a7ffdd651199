/*
 * Draws one Vyn pack row and hands its purchase to VynPackPurchase. The constructor adapts the
 * shared shop row once, hiding the views a pack has no use for and adding a bonus pill. Setup
 * stores the item in Info, while Redraw fills the views from the item it is given.
 */
using System.Globalization;
using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Views;
using Tunova.Store;
using Tunova.Web.Api;

namespace Tunova.UI;

/// <summary>A Vyn pack: its amount and bonus, bought with money through the store at the store's price.</summary>
public sealed class ControlShopVynItem : ControlShopItem
{
    public static readonly Color VYN = Color.FromHex(0xFBBF24);

    private Vector2 amountPosition;

    public ControlShopVynItem(string name = "ControlShopVynItem")
        : base(name)
    {
        TextDescription.SetActive(false);
        ImageSale.SetActive(false);
        TextBefore.SetActive(false);
        // Taken before Redraw moves the title, so each redraw offsets from this fixed point and
        // repeated redraws without a bonus do not add up.
        amountPosition = TextTitle.AnchoredPosition;
        ImageBonus = Add(new Image("ImageBonus") { Sprite = ShellTheme.Pill, Type = ImageType.Sliced, Color = VYN.WithAlpha(0.25f), RaycastTarget = false })
            .Top(-95, 80, 160, 40);
        TextBonus = CatalogueViews.Label(ImageBonus, "TextBonus", 22, VYN);
        TextBonus.Stretch();
    }

    public Image ImageBonus { get; }

    public Text TextBonus { get; }

    public void Setup(ItemInfo itemInfo) => Info.Value = itemInfo;

    protected override void Redraw(ItemInfo item)
    {
        ShowArt(item);
        TextTitle.Value = TrackText.Vyn(item.Amount);
        var hasBonus = item.Bonus != 0;
        ImageBonus.SetActive(hasBonus);
        TextBonus.Value = hasBonus ? TrackText.Format("scene.vynshop.bonus", item.Bonus) : "";
        // Without a bonus line the amount sits lower, in the middle of the row.
        TextTitle.AnchoredPosition = hasBonus ? amountPosition : amountPosition - new Vector2(0, 16);
        // With no store, or no price from it, this is empty and the button shows the word for
        // buying instead.
        var price = StoreHelper.Store?.PriceOf(item.StoreProductID) ?? "";
        TextPrice.Value = price.Length > 0 ? price : SceneManager.L["scene.vynshop.buy"];
    }

    protected override void Buy(ItemInfo item) => VynPackPurchase.Buy(item);
}
