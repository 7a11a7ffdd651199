/*
 * Confirms and carries out the purchase of one note skin. Setup must come first: it stores the
 * skin and the callback and fills the texts and the preview. Buy then sends the request, with the
 * Yes button switched off until the answer arrives. A refusal leaves the popup ready for another
 * try, while a success refreshes the balance, reloads the shop and runs the callback last.
 */
using Tunova.Analytics;
using Tunova.Engine.Views;
using Tunova.Scenes;
using Tunova.UI.Controls;
using Tunova.Web;
using Tunova.Web.Api;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

/// <summary>
/// "popup/skinpurchase": a note skin's preview, title and price with the question whether to buy it. A refusal keeps
/// the popup open with the service's message; a purchase reloads the shop on the skin tab and closes it.
/// </summary>
public sealed class PopupSkinPurchase : PopupDialog
{
    public const string PATH = "popup/skinpurchase";

    private ItemInfo? skin;
    private Action? action;

    public PopupSkinPurchase()
        : base("skinpurchase")
    {
        AutoResize = false;
        Card.SizeDelta = new System.Numerics.Vector2(640, 720);
        ImagePreview = Card.Add(new Image("ImagePreview") { Sprite = ShellTheme.Card, Type = ImageType.Sliced, Color = ShellTheme.BAR_LINE, RaycastTarget = false })
            .Top(0, 110, 220, 220);
        TextPrice = Label(Card, "TextPrice", 30, ControlShopVynItem.VYN).Top(0, 345, 600, 44);
        TextContent.Top(0, 400, CONTENT_WIDTH, 130);
        TextContent.Wrap = true;
        ButtonNo = AddButton("ButtonNo", 0, 2, ShellTheme.BUTTON_SECONDARY);
        ButtonYes = AddButton("ButtonYes", 1, 2, ShellTheme.BUTTON_PRIMARY);
        ButtonNo.Clicked += Close;
        ButtonYes.Clicked += Buy;
    }

    public Image ImagePreview { get; }

    public Text TextPrice { get; }

    public SoundButton ButtonYes { get; }

    public SoundButton ButtonNo { get; }

    /// <summary>Set once the skin was bought.</summary>
    public bool succeed { get; private set; }

    /// <param name="skin">The skin's shop item.</param>
    /// <param name="action">Runs after the skin was bought.</param>
    public void Setup(ItemInfo skin, Action? action)
    {
        this.skin = skin;
        this.action = action;
        TextTitle.Value = skin.Title;
        TextPrice.Value = TrackText.Vyn(skin.PriceVyn);
        TextContent.Value = TrackText.Format("popup.skin.check", skin.Title, TrackText.VynAmount(skin.PriceVyn));
        LabelOf(ButtonYes).Value = SceneManager.L["word.yes"];
        LabelOf(ButtonNo).Value = SceneManager.L["word.no"];
        ImagePreview.Sprite = ShopArt.For(skin);
        // The constructor tints the empty card with a bar colour; white lets the painted picture
        // show its own colours.
        ImagePreview.Color = Engine.Color.White;
    }

    public override void OnEscape() => Close();

    private void Buy()
    {
        // Nothing is sent before Setup has given a skin or while a request is pending. The local
        // item also keeps the answer tied to the skin that was sent, even if Setup runs again
        // meanwhile.
        if (skin is not { } item || !ButtonYes.Interactable)
        {
            return;
        }
        ButtonYes.Interactable = false;
        new WebApiPurchaseItem(new ViewRoutineRunner(this), answer =>
        {
            ButtonYes.Interactable = true;
            // A missing answer counts as a refusal too, so ShowRefusal has to accept null.
            if (answer is not { Succeed: true })
            {
                ShopPurchases.ShowRefusal(answer);
                return;
            }
            PlayAnalytics.Send(new AmplitudeEventPurchaseItem(item));
            SceneManager.ShowAlert(SceneManager.L["global.message.alert.succeedToPurchase"], null);
            WebApi.RefreshCurrency();
            Close();
            // The reload is asked for before the callback runs, so a callback that touches the old
            // screen must first check that it still exists, as SceneItemShop.RefreshSkins does.
            ShopPurchases.ReloadShop(SceneItemShop.MENU_SKIN);
            succeed = true;
            action?.Invoke();
        }, item.ItemID).Start();
    }
}
