/*
 * Shows one banner as a clickable notice and carries out its action. Setup stores the banner and
 * the popup, then either asks the service for the new tracks or loads the banner's picture over
 * the placeholder texts. A click runs Act, which logs it, branches on the banner type and closes
 * the popup. A track request still running is aborted when the view is destroyed.
 */
using Tunova.Analytics;
using Tunova.Engine.Fonts;
using Tunova.Engine.Views;
using Tunova.Scenes;
using Tunova.UI.Controls;
using Tunova.Web;
using Tunova.Web.Api;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

/// <summary>One notice of the notice popup: its picture, title and line, and where a click leads.</summary>
public sealed class ControlEvent : SoundButton
{
    public const float HEIGHT = 180;

    public const string PATH_ONTO_EVENT = "popup/ontoevent";

    private BannerInfo? bannerInfo;
    private PopupEvent? popup;
    private readonly Image shade;
    /// <summary>
    /// Set only while the new tracks request is running; null otherwise, so OnDestroyed has nothing
    /// to abort.
    /// </summary>
    private WebApiNewTracks? request;

    public ControlEvent(string name = "ControlEvent")
        : base(name)
    {
        Sprite = ShellTheme.Card;
        Type = ImageType.Sliced;
        Color = ShellTheme.BAR_LINE;
        ImageBack = Add(new Image("ImageBack") { Color = CatalogueLook.TRACK, RaycastTarget = false });
        ImageBack.Stretch();
        // Added after the picture and before the texts, so it dims the one and leaves the others
        // at full strength.
        shade = Add(new Image("Shade") { Color = ShellTheme.BACKGROUND.WithAlpha(0.45f), RaycastTarget = false });
        shade.Stretch();
        TextTitle = Label(this, "TextTitle", 30, ShellTheme.TEXT, TextAnchor.MiddleLeft).Top(0, 30, 600, 44);
        TextContent = Label(this, "TextContent", 22, ShellTheme.TEXT_DIM, TextAnchor.UpperLeft).Top(0, 84, 600, 70);
        TextContent.Wrap = true;
        Clicked += Act;
    }

    public BannerInfo? BannerInfo => bannerInfo;

    public Image ImageBack { get; }

    public Text TextTitle { get; }

    public Text TextContent { get; }

    public void Setup(BannerInfo bannerInfo, PopupEvent popup)
    {
        this.bannerInfo = bannerInfo;
        this.popup = popup;
        // New tracks get a localized title and a tinted back instead of a banner picture; the
        // shade and texts stay visible.
        if (bannerInfo.BannerType == BannerType.NEW_TRACKS)
        {
            TextTitle.Value = SceneManager.L["popup.event.newTrack.title"];
            ImageBack.Color = ShellTheme.ACCENT.WithAlpha(0.6f);
            request = new WebApiNewTracks(new ViewRoutineRunner(this), answer =>
            {
                // Cleared first, whatever the answer, so that a finished request is not aborted
                // later.
                request = null;
                // A failed (null) or empty answer leaves the content line as it was.
                if (answer is { Tracks.Count: > 0 })
                {
                    TextContent.Value = TrackText.Format("popup.event.newTrack.linkTitle", answer.Tracks[0].Title, answer.Tracks.Count);
                }
            }, all: true);
            // Started only after the field is assigned, so an answer that came during Start could
            // not have its reset to null overwritten.
            request.Start();
            return;
        }
        TextTitle.Value = bannerInfo.Title;
        TextContent.Value = bannerInfo.LinkTitle;
        // A banner's picture carries its title and line already; the texts stand in only until it arrives, or without it.
        CoverLoader.Load(ImageBack, bannerInfo.MiniImageUrl, -1, texture =>
        {
            // Without a picture the shade and both texts stay, as they are all the notice has to
            // show.
            if (texture != null)
            {
                shade.SetActive(false);
                TextTitle.SetActive(false);
                TextContent.SetActive(false);
            }
        });
    }

    protected override void OnDestroyed() => request?.Abort();

    private void Act()
    {
        // A click before Setup does nothing: no event is logged and no popup closes.
        if (bannerInfo == null)
        {
            return;
        }
        PlayAnalytics.Send(new AmplitudeEventClickBanner(bannerInfo));
        switch (bannerInfo.BannerType)
        {
            case BannerType.NOTICE or BannerType.NEW_ARTIST:
                // An action value that is null or not a string opens no page, but the click is
                // still logged and the popup still closes.
                if (bannerInfo.ActionValue is string url)
                {
                    Global.ShowWebView(url);
                }
                break;
            case BannerType.NEW_TRACKS:
                SceneLoadManager.LoadTracks("new");
                break;
            case BannerType.ONTO_EVENT:
                PopupManager.Show<Popup>(PATH_ONTO_EVENT);
                break;
            case BannerType.SHOP_SALE:
                // The action value goes to the shop scene unchanged, even when null; without a
                // scene manager nothing loads.
                SceneManager.Singleton?.Load(MenuBar.PATH_SHOP, new Dictionary<string, object?> { ["menu"] = bannerInfo.ActionValue });
                break;
        }
        // Reached by every banner type, including one with no case above; for ONTO_EVENT the new
        // popup is shown before this one closes.
        popup?.Close();
    }
}
