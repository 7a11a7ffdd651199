/*
 * Checks ranking lists in two ways. The first class runs the app through a harness: xUnit builds a
 * new instance per test and runs its setup first, so each test starts with a named player whose
 * tutorial play is the score the lists then show. A test opens a screen or track page, steps
 * frames until the data has arrived, then reads the views and clicks by path. The second class
 * starts no harness and checks the rank text, the countdown text and an empty row directly.
 */
using Tunova.Engine.Views;
using Tunova.Tests.Catalogue;
using Tunova.Tests.Shell;
using Tunova.UI;
using Tunova.Web.Api;

namespace Tunova.Tests.Rankings;

public sealed class RankingTests : IAsyncLifetime
{
    /// <summary>
    /// Field initialisers run before InitializeAsync, so the services are in use by the time the
    /// harness starts.
    /// </summary>
    private readonly GameServices services = new GameServices().Use();

    /// <summary>
    /// Nickname.Value holds the raw markup, so the own row is recognised by its colour tag. The
    /// name inside must match the one set in InitializeAsync.
    /// </summary>
    private const string OWN = "<color=#FFD061>Player_1</color>";

    private CatalogueHarness app = null!;

    public async Task InitializeAsync()
    {
        app = await CatalogueHarness.StartAsync();
        var named = false;
        // The refresh is nested in the nickname's callback so that the user info is asked for only
        // after the rename was answered; the assertion below would otherwise race with it.
        WebApi.SetNickname(_ => WebApi.RefreshUserInfo(_ => named = true), "Player_1");
        app.StepUntil(() => named);
        Assert.Equal("Player_1", WebApi.UserInfo.Value!.Nickname);
        app.PlayTutorial();
    }

    public async Task DisposeAsync() => await app.DisposeAsync();

    [Fact]
    public void TheRankingScreenFillsTheLeaguesWithTheOwnRowColouredAndLeavesMissingRanksEmpty()
    {
        app.Shell.Load(SceneRanking.PATH);
        var screen = (SceneRanking)app.Current!;
        // The rows are read only once the blinder is gone.
        app.StepUntil(() => !screen.Blinder.ActiveSelf);

        var first = screen.FullComboRows[0];
        Assert.Equal("1", first.TextRank.Value);
        Assert.Equal(OWN, first.Nickname.Value);
        // The tutorial play counts as 1 in this league, while the track page shows the same play
        // as 100000.
        Assert.Equal("1", first.TextScore.Value);
        Assert.True(first.ImageLaurel.ActiveSelf);
        Assert.True(first.ImageIcon.ActiveSelf);
        Assert.False(screen.FullComboRows[1].ImageIcon.ActiveSelf);
        Assert.True(first.ButtonWatch.ActiveSelf, "the league row offers the player's full combo to watch");
        Assert.False(screen.FullComboRows[1].ButtonWatch.ActiveSelf);
        // Only one player is ranked, so the second row has empty texts rather than dashes or a
        // repeat of the first.
        Assert.Equal("", screen.FullComboRows[1].Nickname.Value);
        Assert.Equal("", screen.FullComboRows[1].TextScore.Value);
        // The remaining time depends on when the test runs, so only its shape is checked, as in
        // "Resets in 3d 04:05:06".
        Assert.Matches(@"^Resets in \d+d \d\d:\d\d:\d\d$", screen.TextRemainTime.Value);
        Assert.False(screen.FullComboInvitation.ActiveSelf);
        Assert.True(app.Shell.App.MenuBar.ButtonDJ.IsActived);

        app.Host.Click(screen.ButtonFullComboMore.Path);
        app.Host.Step();
        var league = app.Popup<PopupTrackRanking>()!;
        Assert.Equal("1", league.MyRanking.TextRank.Value);
        Assert.Equal(OWN, league.MyRanking.Nickname.Value);
        // Assert.Single returns the sole element, so this checks both that the list has exactly
        // one row and whose it is.
        Assert.Equal(OWN, Assert.Single(league.Rows).Nickname.Value);
    }

    [Fact]
    public void TheTrackPagesRankingShowsThePlayersBestAndItsMoreButtonTheFullList()
    {
        var page = app.OpenTrack("First Steps");

        Assert.Equal(OWN, page.RankingRows[0].Nickname.Value);
        Assert.Equal("100000", page.RankingRows[0].TextScore.Value);
        Assert.False(page.RankingRows[1].ActiveSelf);
        Assert.Equal("100000", page.TextHighscore.Value);
        Assert.Equal("S", page.TextBestGrade.Value);

        app.Host.Click(page.ButtonRankingMore.Path);
        var list = app.Popup<PopupTrackRanking>()!;
        // The popup exists right after the click, but its rows arrive later; reading Rows[0]
        // without this wait could fail.
        app.StepUntil(() => list.Rows.Count == 1);
        Assert.Equal("Best scores on EASY 1", list.TextDifficulty.Value);
        Assert.Equal("1", list.MyRanking.TextRank.Value);
        Assert.Equal("100000", list.Rows[0].TextScore.Value);
        Assert.True(page.RankingRows[0].ButtonWatch.ActiveSelf && list.Rows[0].ButtonWatch.ActiveSelf, "the ranked play can be watched from both lists");
        // The player's own summary row offers no watch button, even though the same play has one
        // in the list.
        Assert.False(list.MyRanking.ButtonWatch.ActiveSelf);
    }

    [Fact]
    public void ALeagueNobodyIsInInvitesThePlayerToBeFirstAndLeadsToTheTracks()
    {
        app.Shell.Load(SceneRanking.PATH);
        var screen = (SceneRanking)app.Current!;
        app.StepUntil(() => !screen.Blinder.ActiveSelf);

        // The tutorial is an easy chart: nobody has a hard score yet.
        Assert.True(screen.HardScoreInvitation.ActiveSelf);
        // With no entries at all, the invitation takes the place of the rows and of the button for
        // more.
        Assert.All(screen.HardScoreRows, row => Assert.False(row.ActiveSelf));
        Assert.False(screen.ButtonHardScoreMore.ActiveSelf);
        // Comparing with the localised entry keeps the test valid when the wording changes.
        Assert.Equal(SceneManager.L["ranking.empty.league"], screen.HardScoreInvitation.TextInvitation.Value);
        Assert.Equal(SceneManager.L["ranking.hardscore.about"], ((Text)screen.Find("GroupHardScore/About")!).Value);

        app.Host.Click(screen.HardScoreInvitation.ButtonPlay.Path);
        app.StepUntil(() => app.Current is SceneTracks2);
    }

    [Fact]
    public void AChartNobodyPlayedInvitesThePlayerToPlayItInsteadOfADashRow()
    {
        var page = app.OpenTrack("First Steps", difficulty: 1);
        // The tutorial score belongs to "EASY 1", so choosing the button at index 1 gives a chart
        // without scores.
        page.DifficultyButtons[1].Click();
        app.Host.Step();

        app.Host.Click(page.ButtonRankingMore.Path);
        var list = app.Popup<PopupTrackRanking>()!;
        app.StepUntil(() => list.Invitation.ActiveSelf);

        Assert.Empty(list.Rows);
        Assert.False(list.MyRanking.ActiveSelf);
        Assert.StartsWith("Best scores on ", list.TextDifficulty.Value);
        Assert.Matches(@"^Resets in \d+d \d\d:\d\d:\d\d$", list.TextRefreshTime.Value);
        app.Host.Click(list.Invitation.ButtonPlay.Path);
        // Playing from the invitation closes only the list: the page that opened it must still be
        // there as the same instance, not a new one.
        Assert.True(list.IsClosed);
        Assert.Same(page, app.Popup<PopupTrack2>());
    }

    /// <summary>
    /// Play id 0 comes with a short name that fits, and 42 with a long one that must be cut.
    /// </summary>
    [FontTheory]
    [InlineData(0L, "Neon", false)]
    [InlineData(42L, "AVeryLongNameIndeed", true)]
    public void ANicknameStopsShortOfTheWatchPillAndTheScore(long playID, string nickname, bool cut)
    {
        var card = app.Host.Root.Add(new View("Card")).Top(0, 0, 660, 400);
        // The row gets a fixed width of 660, so whether a name fits depends on its measured text
        // and not on a screen layout.
        var row = card.Add(new ControlTracksRankingItem()).Top(0, 0, 660, 58);
        row.Setup(new ProductRanking(System.Text.Json.Nodes.JsonNode.Parse(
            $$"""{"user_name": "{{nickname}}", "rank_no": 1, "score": 90000, "play_count": 3, "play_id": {{playID}}}""")));

        // PreferredWidth measures the text itself, so this is where the letters end, not where the
        // view's rectangle does.
        var end = row.Nickname.CanvasRect.X + row.Nickname.PreferredWidth;
        // The watch pill is the nearer obstacle when it is shown; otherwise the name may run up to
        // the superplay group.
        var limit = row.ButtonWatch.ActiveSelf ? row.ButtonWatch.CanvasRect.X : row.GroupSuperplay.CanvasRect.X;
        Assert.True(end <= limit, $"the nickname \"{row.Nickname.Value}\" ends at {end}, past {limit}");
        Assert.Equal(cut, row.Nickname.Value.EndsWith("...", StringComparison.Ordinal));
        // Without its trailing dots the shown text must be a prefix of the nickname, so cutting
        // may drop only the end.
        Assert.StartsWith(row.Nickname.Value.TrimEnd('.'), nickname);
    }
}

public sealed class RankingRowTests
{
    /// <summary>
    /// 999 is the last rank written out, and 1000 already reads "999+". A rank of -1 stands for
    /// having none.
    /// </summary>
    [Theory]
    [InlineData(1, "1")]
    [InlineData(999, "999")]
    [InlineData(1000, "999+")]
    [InlineData(-1, "-")]
    public void RanksShowCappedOrAsADash(int rank, string expected) => Assert.Equal(expected, ControlTracksRankingItem.RankText(rank));

    /// <summary>
    /// 90061 is 86400 + 3600 + 60 + 1, one of each unit. 59.5 shows 59, so fractions are dropped
    /// and not rounded up; zero and negative values give an empty text.
    /// </summary>
    [Theory]
    [InlineData(90061, "01.01:01:01")]
    [InlineData(59.5, "00.00:00:59")]
    [InlineData(0, "")]
    [InlineData(-3, "")]
    public void TheCountdownShowsDaysAndTimeWhileTimeRemains(double seconds, string expected) => Assert.Equal(expected, RemainTimeText.Format(seconds));

    [Fact]
    public void AnEmptyOwnEntryShowsDashes()
    {
        var row = new ControlTracksRankingItem();
        // A name and some non-zero numbers are passed on purpose: the row must still show dashes
        // for all three texts.
        row.Setup(new ProductRanking("Player_1", 5, 0, 3, "rainbow"));
        Assert.Equal(["-", "-", "-"], new[] { row.TextRank.Value, row.Nickname.Value, row.TextScore.Value });
        Assert.False(row.GroupSuperplay.ActiveSelf);
        Assert.False(row.ImageLaurel.ActiveSelf);
    }
}
