/*
 * Builds one popup layout that two data paths fill. The static openers show it through
 * PopupManager and hand their data to the matching Setup overload: the track path starts a web
 * request and fills the list when the answer comes, while the league path gets its entries from
 * the caller and fills at once. Both use OwnRow for the player's row and Fill for the rest, and
 * both set the remaining seconds that EnterFrame counts down.
 */
using System.Numerics;
using Tunova.Engine.Views;
using Tunova.UI.Controls;
using Tunova.Web;
using Tunova.Web.Api;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

/// <summary>
/// "popup/trackranking": a full ranking list with the player's own row, either of one track and difficulty (from the
/// track page) or of a global league (from the ranking screen), with the countdown to the period's end.
/// </summary>
public sealed class PopupTrackRanking : Popup
{
    public const string PATH = "popup/trackranking";

    private const float ROW_HEIGHT = 64;

    /// <summary>
    /// Seconds left in the period; at or below 0, and so shown as empty text, until a Setup
    /// supplies a value.
    /// </summary>
    private double time;

    public PopupTrackRanking()
        : base("trackranking")
    {
        Add(new Image("Back") { Color = ShellTheme.BACKGROUND }).Stretch();
        ButtonClose = PillButton(this, "ButtonClose", ShellTheme.CARD).Top(-290, 30, 90, 64);
        LabelOf(ButtonClose).Value = "<";
        ButtonClose.Clicked += Close;
        ImageCover = Add(new Image("ImageCover") { Color = ShellTheme.CARD, RaycastTarget = false }).Top(0, 30, 160, 160);
        TextTitle = Label(this, "TextTitle", 34, ShellTheme.TEXT).Top(0, 200, 640, 46);
        TextArtist = Label(this, "TextArtist", 26, ShellTheme.TEXT_DIM).Top(0, 246, 640, 36);
        TextDifficulty = Label(this, "TextDifficulty", 26, ShellTheme.TEXT).Top(0, 284, 640, 36);
        // Lies within the cover's area (100 to 144 inside 30 to 190), so a Setup shows only one of
        // them: the track path empties this title, the league path hides the cover.
        TextRankingTitle = Label(this, "TextRankingTitle", 32, ShellTheme.TEXT).Top(0, 100, 640, 44);
        TextRefreshTime = Label(this, "TextRefreshTime", 22, ShellTheme.TEXT_DIM).Top(0, 326, 640, 30);
        MyRanking = Add(new ControlTracksRankingItem("MyRanking")).Top(0, 366, 660, ROW_HEIGHT - 4);
        MyRanking.Color = ShellTheme.BAR_LINE;
        List = Add(new ScrollView("List"));
        List.Stretch();
        List.OffsetMin = new Vector2(20, 20);
        // 446 is the own row's top 366 plus its height 60 and a gap of 20, so it must change when
        // that row moves.
        List.OffsetMax = new Vector2(-20, -446);
    }

    public SoundButton ButtonClose { get; }

    public Image ImageCover { get; }

    public Text TextTitle { get; }

    public Text TextArtist { get; }

    public Text TextDifficulty { get; }

    public Text TextRankingTitle { get; }

    public Text TextRefreshTime { get; }

    public ControlTracksRankingItem MyRanking { get; }

    public ScrollView List { get; }

    /// <summary>The rows of the list, top first.</summary>
    public IReadOnlyList<ControlTracksRankingItem> Rows => List.Content.Children.OfType<ControlTracksRankingItem>().ToList();

    /// <summary>Opens the ranking of one track and difficulty.</summary>
    public static PopupTrackRanking? ShowTrackRanking(ProductInfoDetail productInfo, int difficulty)
    {
        var popup = PopupManager.Show<PopupTrackRanking>(PATH);
        popup?.Setup(productInfo, difficulty);
        return popup;
    }

    /// <summary>Opens a league's full list.</summary>
    public static PopupTrackRanking? ShowGlobalRanking(WebApiUserRanking.Response response, IReadOnlyList<IRanking> rankings, double time, RankingType rankingType)
    {
        var popup = PopupManager.Show<PopupTrackRanking>(PATH);
        popup?.Setup(response, rankings, time, rankingType);
        return popup;
    }

    public void Setup(ProductInfoDetail productInfo, int difficulty)
    {
        TextTitle.Value = productInfo.Title;
        TextArtist.Value = productInfo.Artist;
        // The clamped value picks the label, the colour and the request alike: a difficulty of 5
        // shows and asks for 2.
        var chosen = Math.Clamp(difficulty, 0, 2);
        TextDifficulty.Value = TrackText.Difficulty(chosen, productInfo.Difficulty[chosen]);
        TextDifficulty.Color = Global.COLOR_DIFF[chosen];
        CoverLoader.Load(ImageCover, productInfo.CoverFileName, productInfo.CoverFileSize);
        TextRankingTitle.Value = "";
        // Hidden until the answer comes; on a null answer the row stays hidden, the list empty and
        // the countdown blank.
        MyRanking.SetActive(false);
        new WebApiProductRankingGet(new ViewRoutineRunner(this), answer =>
        {
            if (answer == null)
            {
                return;
            }
            MyRanking.SetActive(true);
            MyRanking.Setup(OwnRow(answer.MyRankNo, answer.MyScore, answer.MySuperPlay, WebApi.Currency.Value?.NicknameSkin ?? ""));
            // Each entry becomes an action on a row, so Fill can serve both entry types while the
            // matching row Setup is chosen here.
            Fill(answer.Ranking.Select(entry => (Action<ControlTracksRankingItem>)(row => row.Setup(entry))));
            time = answer.RemainTime;
        }, productInfo.ID, chosen).Start();
    }

    public void Setup(WebApiUserRanking.Response response, IReadOnlyList<IRanking> rankings, double time, RankingType rankingType)
    {
        TextTitle.Value = "";
        TextArtist.Value = "";
        TextDifficulty.Value = "";
        ImageCover.SetActive(false);
        TextRankingTitle.Value = SceneManager.L[rankingType == RankingType.FULLCOMBO_RANKING ? "popup.ranking.fullcombo" : "popup.ranking.hardscore"];
        // TOTALSCORE_RANK means the hard score league here, as in the title above.
        var (rank, score) = rankingType == RankingType.FULLCOMBO_RANKING
            ? ((int)response.FullComboRank, (int)response.FullComboCount)
            : ((int)response.HardRank, (int)response.HardScore);
        // A superplay of 0 keeps the play count hidden, since a row shows it only above 1.
        MyRanking.Setup(OwnRow(rank, score, 0, WebApi.Currency.Value?.NicknameSkin ?? ""));
        Fill(rankings.Select(entry => (Action<ControlTracksRankingItem>)(row => row.Setup(entry))));
        this.time = time;
    }

    public override void OnEscape() => Close();

    public override void EnterFrame(float elapsedTime)
    {
        // Runs on below 0, where Format gives an empty text; 90061.5 shows as "01.01:01:01".
        time -= elapsedTime;
        TextRefreshTime.Value = RemainTimeText.Format(time);
    }

    private static ProductRanking OwnRow(int rank, int score, int superplay, string skin) =>
        new(WebApi.UserInfo.Value?.Nickname ?? "", rank, score, superplay, skin);

    /// <summary>
    /// Stacks rows downwards from the top and expects an empty list. Three rows lie at 0, -64 and
    /// -128 and make the content 192 high.
    /// </summary>
    private void Fill(IEnumerable<Action<ControlTracksRankingItem>> setups)
    {
        var y = 0f;
        foreach (var setup in setups)
        {
            var row = List.Content.Add(new ControlTracksRankingItem($"Row{List.Content.ChildCount}"));
            row.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -y), new Vector2(0, ROW_HEIGHT - 4));
            // Must follow Add and Place, because the row cuts its nickname to fit its own width.
            setup(row);
            y += ROW_HEIGHT;
        }
        List.Content.SizeDelta = new Vector2(0, y);
    }
}
