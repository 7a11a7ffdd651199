/*
 * Builds one track row's views in the constructor and fills them from a JSON element in Setup,
 * which InfinityList calls after adding the row to its content and setting the from-artist and
 * level-filter flags. Setup turns the element into a product record, subscribes to like and
 * purchase announcements, then passes the record to Show for texts, marks and badges. The reactive
 * like value is shared by the button, the announcements and the heart's drawing. Clicks on the
 * heart flow through a debounced stream into SendLike, while a click on the row goes to Open,
 * which asks OpenDifficulty which chart to show.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using R3;
using Tunova.Analytics;
using Tunova.Engine;
using Tunova.Engine.Fonts;
using Tunova.Engine.Reactive;
using Tunova.Engine.Views;
using Tunova.Scenes;
using Tunova.Web;
using Tunova.Web.Api;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI.Controls;

/// <summary>
/// A track row: rank (on charts), thumbnail, title, artist, a badge per difficulty with its level and the player's
/// grade (only the filtered level's badges while the music browser filters by level), full-combo, premium-trial,
/// new and not-bought marks, and a like button whose changes reach the service 0.5 s after the last of a burst.
/// A click opens the track page.
/// </summary>
public sealed class InfinityListTrackItem : InfinityListItem
{
    public const float WIDTH = 690;
    public const float HEIGHT = 120;
    public const float TITLE_LEFT_RANKED = 190;
    public const float TITLE_LEFT = 150;
    /// <summary>
    /// Keeps even a ranked title off the badges: it ends at 190 + 214 = 404, and the first badge
    /// starts at 690 - 250 - 29 = 411.
    /// </summary>
    public const float TITLE_WIDTH = 214;

    /// <summary>Seconds of quiet after the last like change before the service is told.</summary>
    public const float LIKE_QUIET_TIME = 0.5f;

    private readonly ReactiveProperty<bool> like = new(false);
    private readonly Subject<Unit> likeClicks = new();
    /// <summary>
    /// Gate for sending: until the first click sets it, values that come from Setup or from an
    /// announcement redraw the heart without being sent back to the service.
    /// </summary>
    private bool likeClicked;

    public InfinityListTrackItem(string name = "InfinityListTrackItem")
        : base(name)
    {
        // InfinityList.Arrange takes one item's size as the spacing of the whole list, so ranked
        // and unranked rows must both keep this size.
        SizeDelta = new Vector2(WIDTH, HEIGHT);
        ImageBackground = Panel(this, "ImageBackground", ShellTheme.CARD);
        ImageBackground.Stretch();
        ImageBackground.RaycastTarget = false;
        TextRank = Label(this, "TextRank", 30, ShellTheme.TEXT);
        TextRank.Place(new(0, 0.5f), new(0, 0.5f), new(0.5f, 0.5f), new(32, 0), new(60, 60));
        ImageThumbnail = Add(new Image("ImageThumbnail") { Color = ShellTheme.BAR_LINE, RaycastTarget = false });
        ImageThumbnail.Place(new(0, 0.5f), new(0, 0.5f), new(1, 0.5f), new(TITLE_LEFT - 12, 0), new(92, 92));
        TextTitle = Label(this, "TextTitle", 26, ShellTheme.TEXT, TextAnchor.MiddleLeft);
        TextArtist = Label(this, "TextArtist", 20, ShellTheme.TEXT_DIM, TextAnchor.MiddleLeft);
        // The marks line up under the artist, off the thumbnail, whose cover carries the track's own title.
        ImageNew = TrackCard.Mark(this, "ImageNew", Global.COLOR_HARD, "track.mark.new");
        ImageNotPurchased = TrackCard.Mark(this, "ImageNotPurchased", CatalogueLook.PREMIUM, "track.mark.buy");
        ImagePremiumExperience = TrackCard.Mark(this, "ImagePremiumExperience", CatalogueLook.PREMIUM, "track.mark.trial");
        Badges = new View[3];
        TextLevels = new Text[3];
        TextGrades = new Text[3];
        FullCombos = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            var badge = Badges[i] = Add(new View("Badge" + i));
            // Centres lie 250, 188 and 126 units in from the right edge; at 58 wide that leaves 4
            // units between badges, and the last ends 97 from the edge, clear of the like button,
            // which starts at 64.
            badge.Place(new(1, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), new(-250 + i * 62, 0), new(58, 90));
            TextLevels[i] = Label(badge, "TextLevel", 26, Global.COLOR_DIFF[i]).Top(0, 6, 58, 36);
            TextGrades[i] = Label(badge, "TextGrade", 22, Global.COLOR_DIFF[i]).Top(0, 44, 58, 30);
            FullCombos[i] = badge.Add(new Image("FullCombo") { Sprite = ShellTheme.Dot, Color = Global.COLOR_DIFF[i], RaycastTarget = false }).Top(0, 78, 10, 10);
        }
        ButtonLike = Add(new SoundButton("ButtonLike") { Sprite = ShellTheme.HeartLine, Color = CatalogueLook.LIKE_OFF });
        ButtonLike.Place(new(1, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), new(-40, 0), new(48, 48));
        ButtonLike.Clicked += () =>
        {
            // Set before the flip, so the change raised by the flip already passes the filter in
            // Setup.
            likeClicked = true;
            like.Value = !like.Value;
            likeClicks.OnNext(Unit.Default);
        };
        Clicked += Open;
    }

    public ProductInfo? ProductInfo { get; private set; }

    public Image ImageBackground { get; }

    public Text TextRank { get; }

    public Image ImageThumbnail { get; }

    public Image ImagePremiumExperience { get; }

    public Text TextTitle { get; }

    public Text TextArtist { get; }

    public Image ImageNew { get; }

    public Image ImageNotPurchased { get; }

    /// <summary>The badge of each difficulty, 0 easy to 2 hard.</summary>
    public View[] Badges { get; }

    public Text[] TextLevels { get; }

    public Text[] TextGrades { get; }

    public Image[] FullCombos { get; }

    public SoundButton ButtonLike { get; }

    /// <summary>Whether the like shows as on.</summary>
    public ReactiveProperty<bool> Like => like;

    /// <summary>The color of a difficulty without a chart.</summary>
    public Color ColorNoDifficulty { get; set; } = CatalogueLook.TEXT_FAINT;

    /// <summary>
    /// Call it once per row, since each call adds another set of handlers and subscriptions. The
    /// record is read first, so an element that cannot be read throws before anything is
    /// subscribed, and the list destroys the row.
    /// </summary>
    public override void Setup(JsonNode jToken)
    {
        // A missing rank_no and a JSON null both give null here, and the row is then built without
        // a rank.
        var product = jToken["rank_no"] != null ? new ProductInfoRanking(jToken) : new ProductInfo(jToken);
        ProductInfo = product;
        void OnLiked(long id, int value)
        {
            // The event is raised with a track's id and reaches the rows listening, so each row
            // picks out its own track.
            if (id == product.ID)
            {
                like.Value = value == 1;
            }
        }
        void OnPurchased(long id, int _)
        {
            if (id == product.ID)
            {
                ImageNotPurchased.SetActive(false);
                PlaceMarks();
            }
        }
        StatusManager.TrackLikeChanged += OnLiked;
        StatusManager.TrackPurchased += OnPurchased;
        // The events belong to StatusManager, not to the row, and would keep calling into the row
        // and holding it in memory if the handlers stayed attached.
        AddDisposable(Disposable.Create(() =>
        {
            StatusManager.TrackLikeChanged -= OnLiked;
            StatusManager.TrackPurchased -= OnPurchased;
        }));
        like.Value = product.IsFavorite;
        // Subscribing delivers the current value at once, so the heart is drawn from the line
        // above without a separate call.
        like.Subscribe(liked =>
        {
            ButtonLike.Sprite = liked ? ShellTheme.Heart : ShellTheme.HeartLine;
            ButtonLike.Color = liked ? CatalogueLook.LIKE_ON : CatalogueLook.LIKE_OFF;
        }).AddTo(this);
        if (Root?.Loop.TimeProvider is { } time)
        {
            // Each click restarts the wait: clicks at 0, 0.3 and 0.4 s lead to one SendLike at
            // about 0.9 s. The value delivered on subscribing is stopped by the filter. Without a
            // root there is no clock, and this stream is not set up.
            like.AsUnitObservable().Merge(likeClicks).Where(_ => likeClicked).Debounce(TimeSpan.FromSeconds(LIKE_QUIET_TIME), time)
                .Subscribe(_ => SendLike()).AddTo(this);
        }
        ImageBackground.SetActive(What);
        Show(product);
    }

    private void Show(ProductInfo product)
    {
        var titleLeft = TITLE_LEFT;
        TextRank.SetActive(product is ProductInfoRanking);
        if (product is ProductInfoRanking ranked)
        {
            TextRank.Value = ranked.Rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
            titleLeft = TITLE_LEFT_RANKED;
        }
        // The position is the thumbnail's right edge. Unranked, the 92-unit image spans 46 to 138;
        // ranked, it moves 40 right to 86, clear of the rank label, which ends at 62.
        ImageThumbnail.AnchoredPosition = new Vector2(titleLeft - 12, 0);
        TextTitle.Place(new(0, 0.5f), new(0, 0.5f), new(0, 0), new(titleLeft, 12), new(TITLE_WIDTH, 36));
        TextArtist.Place(new(0, 0.5f), new(0, 0.5f), new(0, 1), new(titleLeft, 10), new(TITLE_WIDTH, 28));

        ImagePremiumExperience.SetActive(product.PremiumExperience);
        TrackText.FitTitle(TextTitle, product.Title, TITLE_WIDTH);
        var premium = WebApi.UserInfo.Value?.IsPremium == true;
        // The buy mark gives way to the trial mark, and a user record not yet loaded counts as not
        // premium.
        ImageNotPurchased.SetActive(!premium && product.Price != 0 && !product.IsPurchased && !product.PremiumExperience);
        ImageNew.SetActive(product.IsNew);
        // Must follow the title's placing and the SetActive calls above, because it reads the
        // title's position and which marks are active.
        PlaceMarks();
        TextArtist.Value = product.Artist;
        CoverLoader.Load(ImageThumbnail, product.ThumbnailFileName, product.ThumbnailFileSize);

        // -1 means no filter; otherwise v stands for level v + 1, so v = 4 keeps only badges of
        // level 5. When v + 1 equals HIDDEN_LEVEL, higher levels match too.
        var v = FollowsLevelFilter ? StatusManager.ShowDiffOnTrackListItem.Value : -1;
        for (var i = 0; i < 3; i++)
        {
            var level = product.Difficulty[i];
            FullCombos[i].SetActive(product.IsFullCombo[i] == 1);
            if (v >= 0)
            {
                Badges[i].SetActive(level == v + 1 || (v + 1 == TrackText.HIDDEN_LEVEL && level >= TrackText.HIDDEN_LEVEL));
            }
            // Level 0 means no chart and shows dashes. With a filter on, such a badge was already
            // hidden above, as the filtered level is at least 1.
            if (v < 0 && level == 0)
            {
                TextLevels[i].Value = "-";
                TextGrades[i].Value = "-";
                TextLevels[i].Color = TextGrades[i].Color = ColorNoDifficulty;
                continue;
            }
            TextLevels[i].Value = TrackText.LevelNumber(level);
            TextGrades[i].Value = Util.GradeString(Util.ScoreToGrade(product.Highscores[i], true));
            TextLevels[i].Color = TextGrades[i].Color = Global.COLOR_DIFF[i];
        }
    }

    /// <summary>Lines the shown marks up from the title's left edge, under the artist.</summary>
    private void PlaceMarks()
    {
        var x = TextTitle.AnchoredPosition.X;
        foreach (var mark in (Image[])[ImageNew, ImageNotPurchased, ImagePremiumExperience])
        {
            // Hidden marks take no room: with only the first and third shown, the third stands at
            // x + MARK_SIZE.X + 6.
            if (!mark.ActiveSelf)
            {
                continue;
            }
            mark.Place(new(0, 0.5f), new(0, 0.5f), new(0, 1), new(x, -24), TrackCard.MARK_SIZE);
            x += TrackCard.MARK_SIZE.X + 6;
        }
    }

    /// <summary>The difficulty a click opens: the last whose chart has the filtered level, else 0.</summary>
    public int OpenDifficulty()
    {
        var v = FollowsLevelFilter ? StatusManager.ShowDiffOnTrackListItem.Value : -1;
        var chosen = 0;
        for (var i = 0; i < 3 && ProductInfo != null; i++)
        {
            var level = ProductInfo.Difficulty[i];
            if (level == v + 1 || (v + 1 == TrackText.HIDDEN_LEVEL && level >= TrackText.HIDDEN_LEVEL))
            {
                // The loop runs on after a match, so the later one wins: with v = 6 and levels 2,
                // 7, 7 the result is 2.
                chosen = i;
            }
        }
        return chosen;
    }

    private void Open()
    {
        // The click handler is attached in the constructor, so a click can come before Setup has
        // given a record.
        if (ProductInfo is not { } product)
        {
            return;
        }
        PlayAnalytics.Send(new AmplitudeEventClickSong(product, AmplitudeManager.Path));
        Global.ShowTrackPopup(product.ID, FromArtist, OpenDifficulty(), false, null, null);
    }

    private void SendLike()
    {
        if (ProductInfo is not { } product)
        {
            return;
        }
        Log.Info("set like : {Like}", like.Value);
        // Reads the value when the quiet time ends, so a burst sends only its final state.
        TrackLike.Send(new ViewRoutineRunner(this), product, like.Value);
    }
}
