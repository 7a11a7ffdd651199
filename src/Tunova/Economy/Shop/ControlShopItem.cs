using R3;
using Tunova.Engine;
using Tunova.Engine.Fonts;
using Tunova.Engine.Reactive;
using Tunova.Engine.Views;
using Tunova.UI.Controls;
using Tunova.Web.Api;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

/// <summary>
/// The base of the shop's rows: a card with the item's picture, title, description, a price button and the sale marks
/// (percentage off and the price before). An item the player owns shows an "owned" badge instead of the sale marks,
/// and its button says what it does (equip, in use, owned) instead of a price. The row holds its item in
/// <see cref="Info"/> and redraws whenever it changes.
/// </summary>
public abstract class ControlShopItem : Image
{
    public const float WIDTH = 660;
    public const float HEIGHT = 170;

    private static readonly Color ROW = Color.FromHex(0x262A36);
    private static readonly Color SALE = Color.FromHex(0xFF665C);
    private static readonly Color OWNED = Color.FromHex(0x16C698);

    private Action? use;

    protected ControlShopItem(string name)
        : base(name)
    {
        Sprite = ShellTheme.Card;
        Type = ImageType.Sliced;
        Color = ROW;
        SizeDelta = new System.Numerics.Vector2(WIDTH, HEIGHT);
        ImageIcon = Add(new Image("ImageIcon") { Sprite = ShellTheme.Dot, Color = ShellTheme.TEXT_DIM, RaycastTarget = false }).Top(-245, 25, 120, 120);
        TextTitle = Label(this, "TextTitle", 30, ShellTheme.TEXT, TextAnchor.MiddleLeft).Top(-25, 22, 300, 44);
        TextDescription = Label(this, "TextDescription", 21, ShellTheme.TEXT_DIM, TextAnchor.UpperLeft).Top(-25, 70, 300, 84);
        TextDescription.Wrap = true;
        ButtonBuy = PillButton(this, "ButtonBuy", ShellTheme.BUTTON_PRIMARY, 26).Top(225, 70, 170, 70);
        TextPrice = LabelOf(ButtonBuy);
        ImageSale = Add(new Image("ImageSale") { Sprite = ShellTheme.Pill, Type = ImageType.Sliced, Color = SALE, RaycastTarget = false }).Top(140, 22, 72, 38);
        TextSalePercent = Label(ImageSale, "TextSalePercent", 22, ShellTheme.TEXT);
        TextSalePercent.Stretch();
        TextBefore = Label(this, "TextBefore", 22, ShellTheme.TEXT_DIM).Top(252, 22, 140, 38);
        ImageOwned = Add(new Image("ImageOwned") { Sprite = ShellTheme.Pill, Type = ImageType.Sliced, Color = OWNED, RaycastTarget = false }).Top(225, 22, 170, 38);
        TextOwned = Label(ImageOwned, "TextOwned", 22, ShellTheme.BACKGROUND);
        TextOwned.Stretch();
        ImageOwned.SetActive(false);
        ButtonBuy.Clicked += () =>
        {
            if (use != null)
            {
                use();
            }
            else if (Info.Value is { } item)
            {
                Buy(item);
            }
        };
        Info.Subscribe(item =>
        {
            if (item != null)
            {
                Redraw(item);
            }
        }).AddTo(this);
    }

    /// <summary>The item this row shows.</summary>
    public ReactiveProperty<ItemInfo?> Info { get; } = new();

    public Image ImageIcon { get; }

    public Text TextTitle { get; }

    public Text TextDescription { get; }

    public SoundButton ButtonBuy { get; }

    public Text TextPrice { get; }

    /// <summary>Shown for an item on sale, with the percentage off.</summary>
    public Image ImageSale { get; }

    public Text TextSalePercent { get; }

    /// <summary>The price before the sale; empty when the item is not on sale.</summary>
    public Text TextBefore { get; }

    /// <summary>The badge of an item the player owns.</summary>
    public Image ImageOwned { get; }

    public Text TextOwned { get; }

    /// <summary>Whether the row shows an item the player owns.</summary>
    public bool IsOwned => ImageOwned.ActiveSelf;

    /// <summary>Unused by the shop, which buys through the row's button; kept as the rows' common operation.</summary>
    public virtual bool PurchaseItem() => false;

    /// <summary>Runs after the row's item was bought with Vyn; set by <see cref="Setup"/>.</summary>
    protected Action? AfterPurchase { get; private set; }

    /// <summary>Shows <paramref name="itemInfo"/>; <paramref name="afterPurchase"/> runs once it was bought.</summary>
    public void Setup(ItemInfo itemInfo, Action? afterPurchase)
    {
        AfterPurchase = afterPurchase;
        Info.Value = itemInfo;
    }

    /// <summary>Percent off: floor((before − price) / before × 100) in single precision; 0 when not on sale.</summary>
    public static int SalePercent(ItemInfo item) =>
        item.OriginalPriceVyn > 0 ? (int)MathF.Floor((item.OriginalPriceVyn - item.PriceVyn) / (float)item.OriginalPriceVyn * 100f) : 0;

    /// <summary>Draws the row for <paramref name="item"/>.</summary>
    protected abstract void Redraw(ItemInfo item);

    /// <summary>What the price button does.</summary>
    protected abstract void Buy(ItemInfo item);

    /// <summary>Title, price in Vyn and the sale marks, which every Vyn-priced row shows alike.</summary>
    protected void DrawPriced(ItemInfo item)
    {
        TextTitle.Value = item.Title;
        TextPrice.Value = TrackText.Vyn(item.PriceVyn);
        var onSale = item.OriginalPriceVyn > 0;
        ImageSale.SetActive(onSale);
        TextSalePercent.Value = SalePercent(item) + "%";
        TextBefore.Value = onSale ? TrackText.Vyn(item.OriginalPriceVyn) : "";
        ImageOwned.SetActive(false);
        ButtonBuy.Interactable = true;
        ButtonBuy.Color = ShellTheme.BUTTON_PRIMARY;
        use = null;
    }

    /// <summary>
    /// Shows the item as owned: the badge, no price or sale marks, and a button labelled <paramref name="buttonKey"/>
    /// that runs <paramref name="onUse"/> (equip, say), or does nothing and is dimmed when it is null.
    /// </summary>
    public void ShowOwned(string buttonKey, Action? onUse)
    {
        ImageOwned.SetActive(true);
        TextOwned.Value = SceneManager.L["shop.owned"];
        ImageSale.SetActive(false);
        TextBefore.Value = "";
        TextPrice.Value = SceneManager.L[buttonKey];
        use = onUse ?? (() => { });
        ButtonBuy.Interactable = onUse != null;
        ButtonBuy.Color = onUse != null ? ShellTheme.BUTTON_PRIMARY : ShellTheme.BUTTON_SECONDARY;
    }

    /// <summary>The item's picture drawn by code (<see cref="ShopArt"/>) in <see cref="ImageIcon"/>.</summary>
    protected void ShowArt(ItemInfo item)
    {
        ImageIcon.Sprite = ShopArt.For(item) ?? ShellTheme.Dot;
        ImageIcon.Color = Color.White;
    }
}
