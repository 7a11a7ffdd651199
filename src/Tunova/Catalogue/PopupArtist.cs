using System.Globalization;
using System.Numerics;
using R3;
using Tunova.Engine;
using Tunova.Engine.Fonts;
using Tunova.Engine.Reactive;
using Tunova.Engine.Views;
using Tunova.UI.Controls;
using Tunova.Web;
using Tunova.Web.Api;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

/// <summary>
/// "popup/artist", an artist's page: name, description, a link to the artist's page elsewhere, profile and background
/// pictures, the fan count with a subscribe button (the service is told 0.5 s after the last change of a burst, and
/// only when the state differs from what it last confirmed), and the artist's tracks in an infinite list whose
/// tracks, once played, bring the player back here. Frame thread.
/// </summary>
public sealed class PopupArtist : Popup, IArtistPopup
{
    public const string PATH = Global.PATH_POPUP_ARTIST;

    /// <summary>Seconds of quiet after the last subscribe change before the service is told.</summary>
    public const float SUBSCRIBE_QUIET_TIME = 0.5f;

    /// <summary>The outside services a link is recognised by, in the order they are tested: the address part matched, and the mark shown.</summary>
    public static IReadOnlyList<(string Host, string Mark, Color Color)> LinkServices { get; set; } =
    [
        ("blog.naver.com", "N", Color.FromHex(0x03C75A)),
        ("youtube.com", "▶", Color.FromHex(0xFF0000)),
        ("twitter.com", "t", Color.FromHex(0x1DA1F2)),
        ("instagram.com", "ig", Color.FromHex(0xC13584)),
        ("facebook.com", "f", Color.FromHex(0x1877F2)),
        ("soundcloud.com", "sc", Color.FromHex(0xFF5500)),
    ];

    /// <summary>The mark of a link to any other site.</summary>
    public static readonly (string Mark, Color Color) OTHER_LINK = ("@", ShellTheme.TEXT_DIM);

    private readonly ReactiveProperty<ArtistInfoDetail?> artistInfo = new(null);
    private readonly ReactiveProperty<bool> subscribe = new(false);
    private readonly Subject<Unit> subscribeClicks = new();
    private bool lastSubscribe;
    private int subscribeChange;
    private bool subscribeClicked;

    public PopupArtist()
        : base("artist")
    {
        Add(new Image("Back") { Color = ShellTheme.BACKGROUND }).Stretch();
        ImageBackground = Add(new Image("ImageBackground") { Color = ShellTheme.CARD, RaycastTarget = false }).Top(0, 0, 720, 320);
        Add(new Image("Shade") { Color = ShellTheme.BACKGROUND.WithAlpha(0.35f), RaycastTarget = false }).Top(0, 0, 720, 320);
        ButtonClose = PillButton(this, "ButtonClose", ShellTheme.CARD).Top(-290, 30, 90, 64);
        LabelOf(ButtonClose).Value = "<";
        ImageProfile = Add(new Image("ImageProfile") { Sprite = ShellTheme.Dot, Color = ShellTheme.BAR_LINE, RaycastTarget = false }).Top(-230, 230, 170, 170);
        TextArtist = Label(this, "TextArtist", 40, ShellTheme.TEXT, TextAnchor.MiddleLeft).Top(90, 330, 420, 56);
        ButtonBlog = Add(new SoundButton("ButtonBlog") { Sprite = ShellTheme.Dot, Color = OTHER_LINK.Color }).Top(290, 250, 64, 64);
        ImageBlog = Label(ButtonBlog, "ImageBlog", 26, ShellTheme.TEXT);
        ImageBlog.Stretch();
        ButtonLike = Add(new SoundButton("ButtonLike") { Sprite = ShellTheme.Pill, Type = ImageType.Sliced, Color = ShellTheme.CARD }).Top(-40, 400, 200, 60);
        ImageSubscribe = ButtonLike.Add(new Image("ImageSubscribe") { Sprite = ShellTheme.Heart, Color = CatalogueLook.LIKE_OFF, RaycastTarget = false });
        ImageSubscribe.Place(new(0, 0.5f), new(0, 0.5f), new(0.5f, 0.5f), new(34, 0), new(30, 30));
        TextLikes = Label(ButtonLike, "TextLikes", 26, ShellTheme.TEXT);
        TextLikes.Place(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(20, 0), new(-50, 0));
        TextDescription = Label(this, "TextDescription", 22, ShellTheme.TEXT_DIM, TextAnchor.UpperLeft).Top(0, 480, 660, 90);
        TextDescription.Wrap = true;
        TextTracks = Label(this, "TextTracks", 24, ShellTheme.TEXT, TextAnchor.MiddleLeft).Top(0, 580, 660, 40);
        ListTracks = Add(new InfinityList("ListTracks", () => new InfinityListTrackItem()) { FromArtist = true });
        ListTracks.Stretch();
        ListTracks.OffsetMax = new Vector2(0, -630);
        hideIndecator = true;
    }

    public Image ImageBackground { get; }

    public Image ImageProfile { get; }

    public SoundButton ButtonClose { get; }

    public Text TextArtist { get; }

    public Text TextDescription { get; }

    public SoundButton ButtonBlog { get; }

    /// <summary>The mark of the outside service the link goes to.</summary>
    public Text ImageBlog { get; }

    public SoundButton ButtonLike { get; }

    public Image ImageSubscribe { get; }

    public Text TextLikes { get; }

    public Text TextTracks { get; }

    public InfinityList ListTracks { get; }

    /// <summary>The artist shown; null until the service answered.</summary>
    public ReadOnlyReactiveProperty<ArtistInfoDetail?> Artist => artistInfo;

    /// <summary>Whether the subscribe button shows as subscribed.</summary>
    public ReactiveProperty<bool> Subscribe => subscribe;

    public override void Show()
    {
        ButtonBlog.SetActive(false);
        SceneManager.SetBgmPause(false);
        artistInfo.Subscribe(OnArtist).AddTo(this);
        ButtonBlog.Clicked += () =>
        {
            // Only web pages leave the game; any other kind of address in the artist's record is refused.
            if (artistInfo.Value is { BlogUrl: { Length: > 0 } url })
            {
                if (Uri.TryCreate(url, UriKind.Absolute, out var address) && (address.Scheme == Uri.UriSchemeHttps || address.Scheme == Uri.UriSchemeHttp))
                {
                    Global.Browser.Open(address);
                }
                else
                {
                    Log.Warning("the artist's link is not a web address: {Url}", url);
                }
            }
        };
        ButtonClose.Clicked += () =>
        {
            Close();
            // The track page underneath keeps the menu music paused; over a screen it plays on.
            SceneManager.SetBgmPause(PopupManager.Count() > 1);
        };
        ButtonLike.Clicked += () =>
        {
            subscribeClicked = true;
            subscribe.Value = !subscribe.Value;
            subscribeChange += subscribe.Value ? 1 : -1;
            subscribeClicks.OnNext(Unit.Default);
        };
        subscribe.Subscribe(on => ImageSubscribe.Color = on ? CatalogueLook.LIKE_ON : CatalogueLook.LIKE_OFF).AddTo(this);
        ListTracks.Count.Subscribe(count => TextTracks.Value = count == -1 ? "" : TrackText.TrackCount(count)).AddTo(this);
        if (Root?.Loop.TimeProvider is { } time)
        {
            subscribe.AsUnitObservable().Merge(subscribeClicks).Where(_ => subscribeClicked)
                .Debounce(TimeSpan.FromSeconds(SUBSCRIBE_QUIET_TIME), time).Subscribe(_ => SendSubscription()).AddTo(this);
        }
    }

    /// <summary>Asks the service for the artist; the page fills when it answers.</summary>
    public void Setup(long artistID) =>
        new WebApiArtist(new ViewRoutineRunner(this), answer =>
        {
            if (answer == null)
            {
                Log.Error("아티스트 정보를 불러오지 못했습니다.");
                return;
            }
            artistInfo.Value = answer.Artist;
        }, artistID).Start();

    public override void EnterFrame(float elapsedTime) =>
        TextLikes.Value = ((artistInfo.Value?.Subscribes ?? 0) + subscribeChange).ToString("n0", CultureInfo.InvariantCulture);

    public override void OnEscape()
    {
        SceneManager.Refresh();
        Close();
    }

    /// <summary>The mark of the service a link goes to: the first whose address part it contains, else the other-link mark.</summary>
    public static (string Mark, Color Color) LinkMark(string url)
    {
        foreach (var (host, mark, color) in LinkServices)
        {
            if (url.Contains(host, StringComparison.OrdinalIgnoreCase))
            {
                return (mark, color);
            }
        }
        return OTHER_LINK;
    }

    private void OnArtist(ArtistInfoDetail? artist)
    {
        if (artist == null)
        {
            return;
        }
        TextArtist.Value = artist.Nickname;
        TextDescription.Value = artist.Words;
        ButtonBlog.SetActive(!string.IsNullOrEmpty(artist.BlogUrl));
        if (!string.IsNullOrEmpty(artist.BlogUrl))
        {
            var (mark, color) = LinkMark(artist.BlogUrl);
            ImageBlog.Value = mark;
            ButtonBlog.Color = color;
        }
        CoverLoader.Load(ImageProfile, artist.ProfileImage, artist.ProfileImageSize);
        CoverLoader.Load(ImageBackground, artist.BackgroundImage, artist.BackgroundImageSize, _ => SceneManager.HideRadial());
        ListTracks.Refresh(WebApi.API_PREFIX + "api/artist/" + artist.ID.ToString(CultureInfo.InvariantCulture) + "/track");
        subscribe.Value = artist.IsSubscribed;
        lastSubscribe = artist.IsSubscribed;
    }

    private void SendSubscription()
    {
        var value = subscribe.Value;
        if (artistInfo.Value is not { } artist || value == lastSubscribe)
        {
            return;
        }
        Log.Info("subscribe to : {Subscribed}", value);
        var runner = new ViewRoutineRunner(this);
        void Confirmed(WebApiEmptyResponse? answer)
        {
            if (answer != null)
            {
                lastSubscribe = value;
            }
        }
        if (value)
        {
            new WebApiSubscribeOn(runner, Confirmed, artist.ID).Start();
        }
        else
        {
            new WebApiSubscribeOff(runner, Confirmed, artist.ID).Start();
        }
    }
}
