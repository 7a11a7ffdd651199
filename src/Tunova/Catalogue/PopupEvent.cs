/*
 * Lists notices in a scrolling card, current ones above ended ones. Show fills in the texts, hides
 * the ended group and starts the banner request; OnBanners receives the answer and sends each
 * notice through AddItem, which stacks it in its group. The height of each group doubles as the
 * running position for its next item, so the ended group is placed and the scroll content sized
 * only after the last item is in. The close button and Enter go through CloseAndRemember, which
 * honours the toggle, while Escape closes without saving it.
 */
using System.Numerics;
using Tunova.Analytics;
using Tunova.Engine;
using Tunova.Engine.Fonts;
using Tunova.Engine.Graphics;
using Tunova.Engine.Views;
using Tunova.Scenes;
using Tunova.UI.Controls;
using Tunova.UserConfig;
using Tunova.Web;
using Tunova.Web.Api;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

/// <summary>
/// "popup/event": the notices opened from the menu bar's mailbox: the new-tracks item first, then the service's
/// banners, those that ended in a group of their own; "do not show" keeps it closed at start-up for the hour.
/// </summary>
public sealed class PopupEvent : Popup
{
    public const string PATH = Constants.PATH_POPUP_EVENT;

    /// <summary>
    /// Painted on the first read of Icon and then shared, since the envelope is the same for every
    /// user of it.
    /// </summary>
    private static readonly Lazy<Sprite> icon = new(() => SpriteFactory.Paint(64, 64, 1, EnvelopeShade));

    /// <summary>
    /// Set only while an answer is awaited: OnBanners clears it, so OnDestroyed aborts a pending
    /// request and leaves a finished one alone.
    /// </summary>
    private WebApiBanners? request;

    public PopupEvent()
        : base("event")
    {
        var card = Panel(this, "Card", ShellTheme.CARD);
        // Stretched over the popup but 40 narrower and 200 shorter, which leaves margins of 20 at
        // the sides and 100 above and below.
        card.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-40, -200));
        TextTitle = Label(card, "TextTitle", 34, ShellTheme.TEXT).Top(0, 24, 600, 48);
        var list = card.Add(new ScrollView("List"));
        list.Stretch();
        // The lower 130 stay free for the toggle and the close button (which reaches up to 100),
        // the upper 90 for the title (which reaches down to 72).
        list.OffsetMin = new Vector2(20, 130);
        list.OffsetMax = new Vector2(-20, -90);
        EventParent = list.Content.Add(new View("EventParent"));
        // Both groups start with height 0 because AddItem reads that height as the place of the
        // next item.
        EventParent.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        EventEndParent = list.Content.Add(new View("EventEndParent"));
        EventEndParent.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        Label(EventEndParent, "TextEnded", 26, ShellTheme.TEXT_DIM, TextAnchor.MiddleLeft).Top(0, 0, 600, 50);
        ToggleDontShow = card.Add(new ControlToggle("ToggleDontShow") { Sprite = ShellTheme.Ring, ToggleOn = ShellTheme.Dot, ToggleOff = ShellTheme.Ring, Color = ShellTheme.TEXT_DIM });
        ToggleDontShow.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(30, 40), new Vector2(48, 48));
        TextDontShow = Label(card, "TextDontShow", 24, ShellTheme.TEXT_DIM, TextAnchor.MiddleLeft);
        TextDontShow.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(90, 40), new Vector2(360, 48));
        ButtonClose = PillButton(card, "ButtonClose", ShellTheme.BUTTON_PRIMARY);
        ButtonClose.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-30, 30), new Vector2(180, 70));
        ButtonClose.Clicked += CloseAndRemember;
    }

    public Text TextTitle { get; }

    public View EventParent { get; }

    public View EventEndParent { get; }

    public ControlToggle ToggleDontShow { get; }

    public Text TextDontShow { get; }

    public SoundButton ButtonClose { get; }

    /// <summary>The menu bar's button to the notices: a white envelope, tinted by the button's colour.</summary>
    public static Sprite Icon => icon.Value;

    /// <summary>The items of current notices, top first.</summary>
    public IReadOnlyList<ControlEvent> Items => EventParent.Children.OfType<ControlEvent>().ToList();

    /// <summary>The items of ended notices, top first.</summary>
    public IReadOnlyList<ControlEvent> EndedItems => EventEndParent.Children.OfType<ControlEvent>().ToList();

    public override void Show()
    {
        PlayAnalytics.Send(new AmplitudeEventClickOthers("view.notice"));
        TextTitle.Value = SceneManager.L["popup.event.title"];
        TextDontShow.Value = SceneManager.L["popup.event.dontshow"];
        LabelOf(ButtonClose).Value = SceneManager.L["word.ok"];
        ((Text)EventEndParent.Find("TextEnded")!).Value = SceneManager.L["popup.event.ended"];
        // Stays hidden, heading included, until OnBanners meets an ended banner.
        EventEndParent.SetActive(false);
        request = new WebApiBanners(new ViewRoutineRunner(this), OnBanners);
        request.Start();
    }

    public override void OnEscape() => Close();

    public override void OnEnter() => CloseAndRemember();

    protected override void OnDestroyed() => request?.Abort();

    private void OnBanners(WebApiBanners.Response? answer)
    {
        request = null;
        if (answer == null)
        {
            // Without an answer the list stays empty; even the new-tracks item, which needs
            // nothing from the service, is left out.
            return;
        }
        AddItem(EventParent, new BannerInfo(BannerType.NEW_TRACKS));
        foreach (var banner in answer.Banners)
        {
            if (banner.IsPrev)
            {
                AddItem(EventEndParent, banner);
                EventEndParent.SetActive(true);
            }
            else
            {
                AddItem(EventParent, banner);
            }
        }
        // The ended group hangs 20 below the last current item; y is negative downwards. The
        // content then takes both heights plus that gap, so that the scroll reaches the last item.
        EventEndParent.AnchoredPosition = new Vector2(0, -EventParent.SizeDelta.Y - 20);
        EventParent.Parent!.SizeDelta = new Vector2(0, EventParent.SizeDelta.Y + EventEndParent.SizeDelta.Y + 20);
    }

    private void AddItem(View parent, BannerInfo banner)
    {
        // The first ended item starts at 56 to clear the 50-high heading. Later items start at the
        // group's height, which already includes the 12 gap after the previous item.
        var top = parent.SizeDelta.Y + (parent == EventEndParent && parent.SizeDelta.Y == 0 ? 56 : 0);
        var item = parent.Add(new ControlEvent($"Event{parent.ChildCount}"));
        item.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(0, ControlEvent.HEIGHT));
        parent.SizeDelta = new Vector2(0, top + ControlEvent.HEIGHT + 12);
        item.Setup(banner, this);
    }

    // An envelope's outline and its flap, in pixel rows counted downwards.
    private static Color EnvelopeShade(Vector2 p)
    {
        const float HALF_STROKE = 2.5f;
        // Signed distance to the edge of a box around (32, 32) with half sizes 26 and 18; its
        // absolute value makes a band on both sides of the edge. At (6, 32) it is max(0, -18) = 0,
        // so the pixel is white.
        var outline = MathF.Abs(MathF.Max(MathF.Abs(p.X - 32) - 26, MathF.Abs(p.Y - 32) - 18)) < HALF_STROKE;
        var flap = StartupViews.DistanceToSegment(p, new Vector2(8, 16), new Vector2(32, 36)) < HALF_STROKE
            || StartupViews.DistanceToSegment(p, new Vector2(56, 16), new Vector2(32, 36)) < HALF_STROKE;
        return outline || flap ? Color.White : default;
    }

    private void CloseAndRemember()
    {
        if (ToggleDontShow.Value.Value)
        {
            // The cast drops the fraction, so the stored number stands for a whole hour counted
            // from GENESIS: closing 5.9 hours after it stores 5.
            UserConfigs.IgnoreEventStartup.Value = (int)(DateTime.UtcNow - Global.GENESIS).TotalHours;
        }
        Close();
    }
}
