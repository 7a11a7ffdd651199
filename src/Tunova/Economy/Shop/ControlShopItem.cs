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
/// The base of the shop's rows: a card with an icon, title, description, a price button and the sale marks (percentage
/// off and the price before). The row holds its item in <see cref="Info"/> and redraws whenever it changes.
/// </summary>
public abstract class ControlShopItem : Image
{
    public const float WIDTH = 660;
    public const float HEIGHT = 170;

    private static readonly Color ROW = Color.FromHex(0x262A36);
    private static readonly Color SALE = Color.FromHex(0xFF665C);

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
        ImageSale = Add(new Image("ImageSale") { Sprite = ShellTheme.Pill, Type = ImageType.Sliced, Color = SALE, RaycastTarget = false }).Top(180, 22, 80, 38);
        TextSalePercent = Label(ImageSale, "TextSalePercent", 22, ShellTheme.TEXT);
        TextSalePercent.Stretch();
        TextBefore = Label(this, "TextBefore", 22, ShellTheme.TEXT_DIM).Top(265, 22, 90, 38);
        ButtonBuy.Clicked += () =>
        {
            if (Info.Value is { } item)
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
        TextPrice.Value = TrackText.Format("scene.vynshop.price", item.PriceVyn);
        var onSale = item.OriginalPriceVyn > 0;
        ImageSale.SetActive(onSale);
        TextSalePercent.Value = SalePercent(item) + "%";
        TextBefore.Value = onSale ? item.OriginalPriceVyn.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
    }

    /// <summary>The sprite registered at <paramref name="path"/> in <see cref="ImageIcon"/>, or a disc of <paramref name="fallback"/>.</summary>
    protected void ShowIcon(string path, Color fallback)
    {
        if (Root?.Loop.Resources.TryLoad<Engine.Graphics.Sprite>(path, out var sprite, out _) == true)
        {
            ImageIcon.Sprite = sprite;
            ImageIcon.Color = Color.White;
            return;
        }
        ImageIcon.Sprite = ShellTheme.Dot;
        ImageIcon.Color = fallback;
    }
}
