/*
 * Builds two league groups up front, then fills them from three web requests that may finish in
 * any order. Initiated starts the requests; OnSummary stores the player's own figures, and
 * OnLeague serves both leagues, with a callback that puts each list in its own field. Both raise
 * loaded, which EnterFrame reads to decide whether Blinder still covers the page, while it also
 * counts down the remaining time. More joins the stored summary and a stored list to open the full
 * ranking.
 */
using System.Globalization;
using System.Numerics;
using Tunova.Engine.Fonts;
using Tunova.Engine.Views;
using Tunova.Scenes;
using Tunova.UI.Controls;
using Tunova.Web;
using Tunova.Web.Api;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

/// <summary>
/// "scene/ranking": the player's standing in the two global leagues (full combos, hard score) with the top rows of
/// each and a way to the full lists. The three answers fill their parts as they come; the loading cover stays up
/// until all three have arrived.
/// </summary>
public sealed class SceneRanking : Scene
{
    public const string PATH = "scene/ranking";

    /// <summary>How many top rows each league shows here.</summary>
    public const int TOP_ROWS = 3;

    private WebApiUserRanking.Response? response;
    private IReadOnlyList<IRanking>? rankingFullCombo;
    private IReadOnlyList<IRanking>? rankingHardScore;
    /// <summary>
    /// The remaining time as the last league answer gave it; it is not counted down and is what
    /// More hands to the popup.
    /// </summary>
    private double remainTime;
    /// <summary>
    /// Starts as a copy of remainTime at each league answer and loses elapsedTime on each frame for
    /// the label.
    /// </summary>
    private double time;
    /// <summary>
    /// Answers that arrived with data, 0 to 3; null answers are not counted.
    /// </summary>
    private int loaded;

    public SceneRanking()
        : base("ranking")
    {
        TextFullCombo = Label(this, "TextFullCombo", 24, ShellTheme.TEXT).Top(0, 30, 660, 70);
        TextFullCombo.Wrap = true;
        TextTotalScore = Label(this, "TextTotalScore", 24, ShellTheme.TEXT).Top(0, 100, 660, 70);
        TextTotalScore.Wrap = true;
        TextRemainTime = Label(this, "TextRemainTime", 22, ShellTheme.TEXT_DIM).Top(0, 176, 660, 30);
        (FullComboRows, ButtonFullComboMore, FullComboInvitation) = League("FullCombo", "popup.ranking.fullcombo", "ranking.fullcombo.about", 220);
        (HardScoreRows, ButtonHardScoreMore, HardScoreInvitation) = League("HardScore", "popup.ranking.hardscore", "ranking.hardscore.about", 570);
        Blinder = Add(new Image("Blinder") { Color = ShellTheme.BACKGROUND.WithAlpha(0.85f) });
        Blinder.Stretch();
        Label(Blinder, "Text", 30, ShellTheme.TEXT_DIM).Stretch();
        LabelOf(Blinder).Value = "...";
    }

    public override SceneFlags Flags => SceneFlags.PlayBGM | SceneFlags.ShowStatusBar | SceneFlags.ShowMenuBar;

    public Text TextFullCombo { get; }

    public Text TextTotalScore { get; }

    public Text TextRemainTime { get; }

    public ControlTracksRankingItem[] FullComboRows { get; }

    public ControlTracksRankingItem[] HardScoreRows { get; }

    public SoundButton ButtonFullComboMore { get; }

    public SoundButton ButtonHardScoreMore { get; }

    /// <summary>Shown instead of the rows while nobody is ranked in the full-combo league.</summary>
    public ControlRankingInvitation FullComboInvitation { get; }

    public ControlRankingInvitation HardScoreInvitation { get; }

    /// <summary>The loading cover, up until the summary and both leagues arrived.</summary>
    public Image Blinder { get; }

    protected internal override void Initiated(SceneArguments args)
    {
        var runner = new ViewRoutineRunner(this);
        new WebApiUserRanking(runner, OnSummary).Start();
        new WebApiUserRankingFullcombo(runner, answer => OnLeague(answer, answer?.Ranking, FullComboRows, FullComboInvitation, ButtonFullComboMore, list => rankingFullCombo = list)).Start();
        new WebApiUserRankingHardScore(runner, answer => OnLeague(answer, answer?.Ranking, HardScoreRows, HardScoreInvitation, ButtonHardScoreMore, list => rankingHardScore = list)).Start();
        ButtonFullComboMore.Clicked += () => More(rankingFullCombo, RankingType.FULLCOMBO_RANKING);
        ButtonHardScoreMore.Clicked += () => More(rankingHardScore, RankingType.TOTALSCORE_RANK);
    }

    protected internal override void EnterFrame(float elapsedTime)
    {
        time -= elapsedTime;
        TextRemainTime.Value = RemainTimeText.Labelled(time);
        // Counts 0, 1 and 2 keep the cover up; the third answer lifts it on the next frame,
        // whichever request it came from.
        Blinder.SetActive(loaded <= 2);
        if (Root?.Loop.Input.Frame.BackPressed == true && PopupManager.Count() == 0)
        {
            SceneLoadManager.LoadHome();
        }
    }

    protected internal override void Closed()
    {
    }

    /// <summary>
    /// A null answer leaves response unset, so the cover stays and neither More button opens a
    /// list.
    /// </summary>
    private void OnSummary(WebApiUserRanking.Response? answer)
    {
        if (answer == null)
        {
            return;
        }
        TextFullCombo.Value = TrackText.Format("ranking.myinfo.fullcombo", answer.FullComboCount, answer.FullComboCount, answer.PatternCount, RankOrDash(answer.FullComboRank));
        TextTotalScore.Value = TrackText.Format("ranking.myinfo.totalscore", answer.HardScore, answer.HardClearCount, answer.HardClearMax, RankOrDash(answer.HardRank));
        response = answer;
        loaded++;
    }

    /// <summary>
    /// Fills one league's rows from its answer. TEntry must derive from UserPlayRanking, which lets
    /// the typed list pass to keep as a list of IRanking. A null answer or list changes nothing and
    /// is not counted.
    /// </summary>
    private void OnLeague<TEntry>(UserPlayRankingResponse<TEntry>? answer, IReadOnlyList<TEntry>? list, ControlTracksRankingItem[] rows,
        ControlRankingInvitation invitation, SoundButton more, Action<IReadOnlyList<IRanking>> keep)
        where TEntry : UserPlayRanking
    {
        if (answer == null || list == null)
        {
            return;
        }
        keep(list);
        // Both leagues write these two fields, so the later answer wins.
        remainTime = answer.RemainTime;
        time = answer.RemainTime;
        // A league nobody is in yet invites the player to be its first rather than showing blank rows.
        var empty = !list.Any(e => !e.IsNull);
        invitation.SetActive(empty);
        more.SetActive(!empty);
        for (var i = 0; i < rows.Length; i++)
        {
            // Matched by Rank, not by list position: with ranks 1 and 3 only, row 0 shows 1, row 1
            // becomes a blank row numbered 2, and row 2 shows 3.
            var entry = list.FirstOrDefault(e => e.Rank == i + 1 && !e.IsNull);
            rows[i].SetActive(!empty);
            rows[i].ImageIcon.SetActive(entry != null);
            if (entry != null)
            {
                rows[i].Setup(entry);
                ProfileIcon.Show(rows[i].ImageIcon, entry.IconID, ShellTheme.TEXT_DIM);
            }
            else
            {
                // Setup is not called for a vacant place, so its parts are set here: the number
                // stays, the rest is blanked or hidden.
                rows[i].TextRank.Value = (i + 1).ToString(CultureInfo.InvariantCulture);
                rows[i].Nickname.Value = "";
                rows[i].Nickname.Highlight.Value = false;
                rows[i].TextScore.Value = "";
                rows[i].ImageLaurel.SetActive(false);
                rows[i].GroupSuperplay.SetActive(false);
                rows[i].ButtonWatch.SetActive(false);
            }
        }
        loaded++;
    }

    private void More(IReadOnlyList<IRanking>? list, RankingType type)
    {
        // Needs the summary as well as the league's own list, so a click before both have arrived
        // does nothing.
        if (response != null && list != null)
        {
            PopupTrackRanking.ShowGlobalRanking(response, list, remainTime, type);
        }
    }

    private static string RankOrDash(long rank) => rank == -1 ? "-" : rank.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds one league's group, top units below the scene's top edge: at 220 and 570 with height
    /// 330, the first ends at 550, leaving 20 before the second.
    /// </summary>
    private (ControlTracksRankingItem[] Rows, SoundButton More, ControlRankingInvitation Invitation) League(string name, string titleKey, string aboutKey, float top)
    {
        var group = Add(new View("Group" + name)).Top(0, top, 680, 330);
        var title = Label(group, "Title", 30, ShellTheme.TEXT, TextAnchor.MiddleLeft).Top(-70, 0, 520, 44);
        title.Value = SceneManager.L[titleKey];
        var about = Label(group, "About", 22, ShellTheme.TEXT_DIM, TextAnchor.MiddleLeft).Top(-70, 42, 520, 32);
        about.Value = SceneManager.L[aboutKey];
        var more = PillButton(group, "ButtonMore", ShellTheme.CARD, 22).Top(250, 14, 160, 48);
        LabelOf(more).Value = SceneManager.L["ranking.more"];
        var rows = new ControlTracksRankingItem[TOP_ROWS];
        for (var i = 0; i < TOP_ROWS; i++)
        {
            // Rows start at 84, 154 and 224, each 62 high with a gap of 8, so the last ends at
            // 286, inside the group's 330.
            rows[i] = group.Add(new ControlTracksRankingItem($"Row{i}")).Top(0, 84 + i * 70, 680, 62);
            rows[i].SetActive(false);
        }
        // Lies over the same area as the rows, so OnLeague shows either it or the rows.
        var invitation = group.Add(new ControlRankingInvitation()).Top(0, 96, 680, ControlRankingInvitation.HEIGHT);
        invitation.Setup("ranking.empty.league", "ranking.empty.findTrack", () => SceneLoadManager.LoadTracks(null));
        return (rows, more, invitation);
    }
}
