/*
 * Lists a challenge round's ranking from data its opener already holds; apart from the cover it
 * loads nothing itself. Setup must follow the constructor: it fills the track header, the player's
 * own row and the scrolling list, and stores the seconds left. EnterFrame then counts those
 * seconds down by itself, frame by frame.
 */
using System.Globalization;
using System.Numerics;
using Tunova.Engine.Views;
using Tunova.UI.Controls;
using Tunova.Web.Api;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

/// <summary>"popup/ontologyranking": one round's ranking of the song challenge, with the player's own row and the countdown to the next round.</summary>
public sealed class PopupOntologyRanking : Popup
{
    public const string PATH = "popup/ontologyranking";

    public const string TITLE_FORMAT = "라운드 {0} 전곡 노래자랑 랭킹";

    /// <summary>
    /// Distance from one row's top to the next. Rows are drawn 4 units shorter, which leaves the
    /// gap between them.
    /// </summary>
    private const float ROW_HEIGHT = 64;

    /// <summary>
    /// Seconds left; 0 until Setup, which keeps the countdown text empty.
    /// </summary>
    private double time;

    public PopupOntologyRanking()
        : base("ontologyranking")
    {
        Add(new Image("Back") { Color = ShellTheme.BACKGROUND }).Stretch();
        ButtonClose = PillButton(this, "ButtonClose", ShellTheme.CARD).Top(-290, 30, 90, 64);
        LabelOf(ButtonClose).Value = "<";
        ButtonClose.Clicked += Close;
        TextRankingTitle = Label(this, "TextRankingTitle", 30, ShellTheme.TEXT).Top(40, 40, 540, 44);
        ImageCover = Add(new Image("ImageCover") { Color = ShellTheme.CARD, RaycastTarget = false }).Top(0, 110, 160, 160);
        TextTitle = Label(this, "TextTitle", 34, ShellTheme.TEXT).Top(0, 280, 640, 46);
        TextArtist = Label(this, "TextArtist", 26, ShellTheme.TEXT_DIM).Top(0, 326, 640, 36);
        TextDifficulty = Label(this, "TextDifficulty", 26, ShellTheme.TEXT).Top(0, 364, 640, 36);
        TextRefreshTime = Label(this, "TextRefreshTime", 22, ShellTheme.TEXT_DIM).Top(0, 404, 640, 30);
        MyRanking = Add(new ControlTracksRankingItem("MyRanking")).Top(0, 444, 660, ROW_HEIGHT - 4);
        MyRanking.Color = ShellTheme.BAR_LINE;
        List = Add(new ScrollView("List"));
        List.Stretch();
        List.OffsetMin = new Vector2(20, 20);
        // The own row ends at 444 + 60 = 504, so the list starts 20 units below it.
        List.OffsetMax = new Vector2(-20, -524);
    }

    public SoundButton ButtonClose { get; }

    public Text TextRankingTitle { get; }

    public Image ImageCover { get; }

    public Text TextTitle { get; }

    public Text TextArtist { get; }

    public Text TextDifficulty { get; }

    public Text TextRefreshTime { get; }

    public ControlTracksRankingItem MyRanking { get; }

    public ScrollView List { get; }

    /// <summary>
    /// Collected anew from the list's children on each read, so a result kept by the caller does
    /// not follow later changes.
    /// </summary>
    public IReadOnlyList<ControlTracksRankingItem> Rows => List.Content.Children.OfType<ControlTracksRankingItem>().ToList();

    /// <summary>
    /// Meant to run once per popup: rows are added to whatever the list already holds, while their
    /// positions start again from the top.
    /// </summary>
    public void Setup(ProductInfoDetail productInfo, int difficulty, WebApiOntologyRankingGet.Response response, int round, double time)
    {
        this.time = time;
        // Keeps the index inside the three difficulties, whatever the caller passes.
        var chosen = Math.Clamp(difficulty, 0, 2);
        TextTitle.Value = productInfo.Title;
        TextArtist.Value = productInfo.Artist;
        TextDifficulty.Value = TrackText.Difficulty(chosen, productInfo.Difficulty[chosen]);
        TextDifficulty.Color = Global.COLOR_DIFF[chosen];
        CoverLoader.Load(ImageCover, productInfo.CoverFileName, productInfo.CoverFileSize);
        TextRankingTitle.Value = string.Format(CultureInfo.InvariantCulture, TITLE_FORMAT, round);
        var own = response.MyRanking;
        // When the answer has no entry for the player, the row falls back to MyRank, score 0 and
        // an empty highlight nickname.
        MyRanking.Setup(new ProductRanking(WebApi.UserInfo.Value?.Nickname ?? "", own?.Rank ?? response.MyRank, own?.Score ?? 0, 0, own?.HighlightNickname ?? ""));
        var y = 0f;
        foreach (var entry in response.Ranking)
        {
            var row = List.Content.Add(new ControlTracksRankingItem($"Row{List.Content.ChildCount}"));
            // Anchored to the top edge and as wide as the content, each row hangs y units down: 0,
            // 64, 128. Three rows make the content 192 high, which sets how far the list scrolls.
            row.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -y), new Vector2(0, ROW_HEIGHT - 4));
            row.Setup(entry);
            y += ROW_HEIGHT;
        }
        List.Content.SizeDelta = new Vector2(0, y);
    }

    public override void OnEscape() => Close();

    public override void EnterFrame(float elapsedTime)
    {
        time -= elapsedTime;
        // Blank once the time has run out, rather than standing at zero.
        TextRefreshTime.Value = time > 0 ? RoundTimeText.Format(time) : "";
    }
}
