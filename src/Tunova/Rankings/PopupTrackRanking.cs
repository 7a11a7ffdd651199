/*
 * Shows a full ranking either for one track and difficulty or for a league; a static Show method
 * opens the popup and hands its data to the matching Setup. The track Setup fills the header at
 * once and asks the web API for the entries, so its rows appear only when the answer arrives,
 * while the league Setup gets its entries from the caller and fills the list immediately. Both
 * turn entries into row actions for Fill, which lays out the rows and chooses between list and
 * invitation. EnterFrame counts down the time that either Setup stores.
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

    /// <summary>
    /// Distance from one row's top to the next; the rows themselves are 4 units shorter, so 60 high
    /// with a gap of 4.
    /// </summary>
    private const float ROW_HEIGHT = 64;

    /// <summary>
    /// Seconds left in the ranking period. It starts at 0, which shows as empty text, until a Setup
    /// stores the real value.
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
        // Lies within the cover's area (30 to 190 from the top), so each Setup blanks or hides the
        // header parts of the other kind.
        TextRankingTitle = Label(this, "TextRankingTitle", 32, ShellTheme.TEXT).Top(0, 100, 640, 44);
        TextRankingAbout = Label(this, "TextRankingAbout", 24, ShellTheme.TEXT_DIM).Top(0, 150, 640, 36);
        TextRefreshTime = Label(this, "TextRefreshTime", 22, ShellTheme.TEXT_DIM).Top(0, 326, 640, 30);
        MyRanking = Add(new ControlTracksRankingItem("MyRanking")).Top(0, 366, 660, ROW_HEIGHT - 4);
        MyRanking.Color = ShellTheme.BAR_LINE;
        List = Add(new ScrollView("List"));
        List.Stretch();
        List.OffsetMin = new Vector2(20, 20);
        // The own row ends at 366 + 60 = 426; the list starts 20 below it, at 446, the same height
        // as the invitation that takes its place.
        List.OffsetMax = new Vector2(-20, -446);
        Invitation = Add(new ControlRankingInvitation()).Top(0, 446, 680, ControlRankingInvitation.HEIGHT);
    }

    public SoundButton ButtonClose { get; }

    public Image ImageCover { get; }

    public Text TextTitle { get; }

    public Text TextArtist { get; }

    public Text TextDifficulty { get; }

    public Text TextRankingTitle { get; }

    /// <summary>What is ranked: a league's rule, or on which chart a track's scores are.</summary>
    public Text TextRankingAbout { get; }

    public Text TextRefreshTime { get; }

    /// <summary>Shown instead of the list while nobody is on it.</summary>
    public ControlRankingInvitation Invitation { get; }

    public ControlTracksRankingItem MyRanking { get; }

    public ScrollView List { get; }

    /// <summary>The rows of the list, top first.</summary>
    public IReadOnlyList<ControlTracksRankingItem> Rows => List.Content.Children.OfType<ControlTracksRankingItem>().ToList();

    /// <summary>Opens the ranking of one track and difficulty.</summary>
    public static PopupTrackRanking? ShowTrackRanking(ProductInfoDetail productInfo, int difficulty)
    {
        // Show may give null; then nothing is set up and the caller gets null too.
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
        // Keeps the index within the three difficulties for the lookups below and for the request:
        // 5 becomes 2, -1 becomes 0.
        var chosen = Math.Clamp(difficulty, 0, 2);
        TextDifficulty.Value = TrackText.Format("ranking.track.about", TrackText.Difficulty(chosen, productInfo.Difficulty[chosen]));
        TextDifficulty.Color = Global.COLOR_DIFF[chosen];
        CoverLoader.Load(ImageCover, productInfo.CoverFileName, productInfo.CoverFileSize);
        TextRankingTitle.Value = "";
        TextRankingAbout.Value = "";
        // Hidden until the answer arrives; Fill then decides whether it shows.
        MyRanking.SetActive(false);
        // Nobody on the chart yet: the track page behind this list is where its play starts.
        Invitation.Setup("ranking.empty.track", "ranking.empty.playThis", Close);
        new WebApiProductRankingGet(new ViewRoutineRunner(this), answer =>
        {
            // Without an answer the list stays bare and the invitation hidden, since it isn't
            // known that nobody is ranked.
            if (answer == null)
            {
                return;
            }
            MyRanking.Setup(OwnRow(answer.MyRankNo, answer.MyScore, answer.MySuperPlay, WebApi.Currency.Value?.NicknameSkin ?? ""));
            // Null entries are dropped first, so an answer holding only those counts as empty and
            // brings up the invitation.
            Fill(answer.Ranking.Where(entry => !entry.IsNull).Select(entry => (Action<ControlTracksRankingItem>)(row => row.Setup(entry))), answer.MyScore > 0);
            time = answer.RemainTime;
        }, productInfo.ID, chosen).Start();
    }

    public void Setup(WebApiUserRanking.Response response, IReadOnlyList<IRanking> rankings, double time, RankingType rankingType)
    {
        TextTitle.Value = "";
        TextArtist.Value = "";
        TextDifficulty.Value = "";
        ImageCover.SetActive(false);
        var fullCombo = rankingType == RankingType.FULLCOMBO_RANKING;
        TextRankingTitle.Value = SceneManager.L[fullCombo ? "popup.ranking.fullcombo" : "popup.ranking.hardscore"];
        TextRankingAbout.Value = SceneManager.L[fullCombo ? "ranking.fullcombo.about" : "ranking.hardscore.about"];
        Invitation.Setup("ranking.empty.league", "ranking.empty.findTrack", () =>
        {
            Close();
            SceneLoadManager.LoadTracks(null);
        });
        // Any type other than the full combo one takes the hard score figures, matching the titles
        // above.
        var (rank, score) = rankingType == RankingType.FULLCOMBO_RANKING
            ? ((int)response.FullComboRank, (int)response.FullComboCount)
            : ((int)response.HardRank, (int)response.HardScore);
        // A superplay of 0 keeps the play count hidden, as a row shows it only above 1.
        MyRanking.Setup(OwnRow(rank, score, 0, WebApi.Currency.Value?.NicknameSkin ?? ""));
        Fill(rankings.Select(entry => (Action<ControlTracksRankingItem>)(row => row.Setup(entry))), score > 0);
        this.time = time;
    }

    public override void OnEscape() => Close();

    public override void EnterFrame(float elapsedTime)
    {
        // May run below 0; the label is empty from 0 down, so no clamp is needed.
        time -= elapsedTime;
        TextRefreshTime.Value = RemainTimeText.Labelled(time);
    }

    /// <summary>
    /// Builds the player's row as a track entry for leagues too, so that a null entry shows dashes
    /// instead of figures.
    /// </summary>
    private static ProductRanking OwnRow(int rank, int score, int superplay, string skin) =>
        new(WebApi.UserInfo.Value?.Nickname ?? "", rank, score, superplay, skin);

    // An empty list shows the invitation, and the player's own row only once it holds a score.
    private void Fill(IEnumerable<Action<ControlTracksRankingItem>> setups, bool ownHasScore)
    {
        // Top of the next row and, at the end, the content height: three rows lie at 0, 64 and 128
        // and give 192. It starts at 0 without removing earlier rows, so the list must be empty on
        // entry.
        var y = 0f;
        foreach (var setup in setups)
        {
            var row = List.Content.Add(new ControlTracksRankingItem($"Row{List.Content.ChildCount}"));
            row.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -y), new Vector2(0, ROW_HEIGHT - 4));
            // Runs after Place because the row cuts its nickname to fit its own width, which the
            // placement determines.
            setup(row);
            y += ROW_HEIGHT;
        }
        List.Content.SizeDelta = new Vector2(0, y);
        // Exact comparison works here: y stays 0 only when no row was added.
        var empty = y == 0;
        Invitation.SetActive(empty);
        MyRanking.SetActive(!empty || ownHasScore);
    }
}
