/*
 * Shows one of two notices in a single dialog: a reward gained on level-up, closed with OK, or an
 * expired reward, with a cancel button and a way to the shop. The constructor builds the views for
 * both cases, and Setup then picks the picture, wording and buttons from the reward and its
 * isLevelup flag. Setup also keeps the reward, because GoToShop later reads its type to choose the
 * shop tab.
 */
using Tunova.Engine.Views;
using Tunova.UI.Controls;
using Tunova.Web.Api;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

/// <summary>
/// "popup/rewardinfo": what a level-up brought (a note skin or premium time), or that a reward ran out, with a way to
/// the shop for the latter.
/// </summary>
public sealed class PopupRewardInfo : PopupDialog
{
    public const string PATH = "popup/rewardinfo";

    public const string TYPE_SKIN = "skin";

    public const string TYPE_PREMIUM = "premium";

    /// <summary>The shop tabs the notice leads to: skins, or the premium packages.</summary>
    public const int SHOP_MENU_SKIN = 3;

    public const int SHOP_MENU_PREMIUM = 1;

    /// <summary>
    /// The reward last passed to Setup, null before that; GoToShop reads it.
    /// </summary>
    private RewardInfo? rewardInfo;

    public PopupRewardInfo()
        : base("rewardinfo")
    {
        AutoResize = false;
        Card.SizeDelta = new System.Numerics.Vector2(640, 640);
        TextContent.Top(0, 330, PopupDialog.CONTENT_WIDTH, 160);
        TextContent.Wrap = true;
        ImageReward = Card.Add(new Image("ImageReward") { Sprite = ShellTheme.Card, Type = ImageType.Sliced, Color = CatalogueLook.TRACK, RaycastTarget = false }).Top(0, 110, 200, 200);
        ImageTickets = ImageReward.Add(new Image("ImageTickets") { Sprite = ShellTheme.Pill, Type = ImageType.Sliced, Color = CatalogueLook.PREMIUM, RaycastTarget = false });
        ImageTickets.Top(0, 60, 150, 80);
        ImageTickets.SetActive(false);
        // OK is laid out as the only button of its row, the other two as a pair, so OK must not be
        // active together with them. Setup keeps the two sets exclusive.
        ButtonOK = AddButton("ButtonOK", 0, 1, ShellTheme.BUTTON_PRIMARY);
        ButtonCancel = AddButton("ButtonCancel", 0, 2, ShellTheme.BUTTON_SECONDARY);
        ButtonGoToShop = AddButton("ButtonGoToShop", 1, 2, ShellTheme.BUTTON_PRIMARY);
        ButtonOK.Clicked += Close;
        ButtonCancel.Clicked += Close;
        ButtonGoToShop.Clicked += GoToShop;
    }

    public Image ImageReward { get; }

    /// <summary>The ticket picture of a premium reward that came without its own.</summary>
    public Image ImageTickets { get; }

    public SoundButton ButtonOK { get; }

    public SoundButton ButtonCancel { get; }

    public SoundButton ButtonGoToShop { get; }

    public void Setup(RewardInfo rewardInfo, bool isLevelup)
    {
        this.rewardInfo = rewardInfo;
        // The ticket drawing stands in only for a premium reward with an empty image URL. A skin
        // without a URL goes to the loader with null instead.
        var isTicket = rewardInfo.ImageUrl.Length == 0 && rewardInfo.Type == TYPE_PREMIUM;
        ImageTickets.SetActive(isTicket);
        if (!isTicket)
        {
            CoverLoader.Load(ImageReward, rewardInfo.ImageUrl.Length == 0 ? null : rewardInfo.ImageUrl, -1);
        }
        TextTitle.Value = SceneManager.L[isLevelup ? "popup.rewardinfo.levelup.title" : "popup.rewardinfo.expired.title"];
        var skinName = SceneManager.L[$"skin.{rewardInfo.Name}.name"];
        // Picks the wording by occasion and type. A Minute of -1 marks a skin kept for good; with
        // 60, the text names the skin and the 60 minutes. For premium, the minutes are first set
        // into the ad-removal phrase, which is then set into the ticket sentence.
        var content = (isLevelup, rewardInfo.Type) switch
        {
            (true, TYPE_SKIN) => (rewardInfo.Minute == -1
                ? TrackText.Format("popup.rewardinfo.getskin.permanent", skinName)
                : TrackText.Format("popup.rewardinfo.getskin", skinName, rewardInfo.Minute)) + SceneManager.L["popup.rewardinfo.newskin"],
            (true, TYPE_PREMIUM) => TrackText.Format("popup.rewardinfo.getticket", TrackText.Format("popup.roullet.item.removead", rewardInfo.Minute))
                + SceneManager.L["popup.rewardinfo.premium"],
            (false, TYPE_SKIN) => TrackText.Format("popup.rewardinfo.expired.skin", skinName) + SceneManager.L["popup.rewardinfo.expired"],
            (false, TYPE_PREMIUM) => TrackText.Format("popup.rewardinfo.expired.ticket", SceneManager.L["word.premium.ticket"]) + SceneManager.L["popup.rewardinfo.expired"],
            _ => null,
        };
        // A type that is neither skin nor premium gives null, and the content text stays as it
        // was.
        if (content != null)
        {
            TextContent.Value = content;
        }
        // The flag shows either OK alone or the cancel and shop pair.
        ButtonOK.SetActive(isLevelup);
        ButtonCancel.SetActive(!isLevelup);
        ButtonGoToShop.SetActive(!isLevelup);
        LabelOf(ButtonOK).Value = SceneManager.L["word.ok"];
        LabelOf(ButtonCancel).Value = SceneManager.L["word.no"];
        LabelOf(ButtonGoToShop).Value = SceneManager.L["word.shop"];
    }

    public override void OnEscape() => Close();

    /// <summary>Enter takes OK or, for an offer, the cancel button; never the shop.</summary>
    public override void OnEnter() => Close();

    private void GoToShop()
    {
        // Only a skin leads to tab 3; another type, or no reward yet, leads to tab 1.
        var menu = rewardInfo?.Type == TYPE_SKIN ? SHOP_MENU_SKIN : SHOP_MENU_PREMIUM;
        // Closes the open popups, this one included, before the shop scene loads. The chosen tab
        // travels as the "menu" parameter, and without a scene manager nothing is loaded.
        PopupManager.CloseAll();
        SceneManager.Singleton?.Load(MenuBar.PATH_SHOP, new Dictionary<string, object?> { ["menu"] = menu });
    }
}
