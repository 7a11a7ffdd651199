/*
 * Loads the home scene on a shell that talks to a running test service, then checks its rows,
 * texts and locks and the popups reached from it. xUnit builds a new instance per test case, so
 * InitializeAsync starts a separate harness for each and DisposeAsync stops it. A test puts the
 * player in the state it needs first (ReachLevelTwo, a changed level, a cleared flag) and loads
 * the home scene afterwards. LoadHome returns once the rows have arrived, because answers come in
 * over several steps; StepUntil serves the same purpose elsewhere. Player data and settings are
 * reached through statics such as WebApi.UserInfo and UserConfigs, not through the scene.
 */
using Tunova.Analytics;
using Tunova.Engine.Input;
using Tunova.Tests.Shell;
using Tunova.UI;
using Tunova.UserConfig;
using Tunova.Web.Api;

namespace Tunova.Tests.Catalogue;

public sealed class HomeScreenTests : IAsyncLifetime
{
    /// <summary>
    /// A field initializer runs before InitializeAsync, so Use() has been called by the time the
    /// harness starts.
    /// </summary>
    private readonly GameServices services = new GameServices().Use();

    private CatalogueHarness app = null!;

    public async Task InitializeAsync() => app = await CatalogueHarness.StartAsync();

    public async Task DisposeAsync() => await app.DisposeAsync();

    /// <summary>
    /// Looks up app.Current on each use, so it gives the new scene after a reload; the cast throws
    /// while a different scene is current.
    /// </summary>
    private SceneHome2 Home => (SceneHome2)app.Current!;

    // The tutorial's full combo takes a new player to level 2, where three tracks have a chart.
    private void ReachLevelTwo()
    {
        app.PlayTutorial();
        // Null means no answer yet. Success and failure both end the wait, so it is the level
        // check below that catches a refresh that failed.
        bool? refreshed = null;
        WebApi.RefreshUserInfo(ok => refreshed = ok);
        app.StepUntil(() => refreshed != null);
        Assert.Equal(2, WebApi.UserInfo.Value!.Level);
    }

    private SceneHome2 LoadHome()
    {
        app.Shell.Load(SceneHome2.PATH);
        // The recent row is left out of the condition: a player who has played nothing has an
        // empty one, and waiting for it would not end.
        app.StepUntil(() => Home.RankedTrack.All(row => row.ActiveSelf)
            && Home.ChallengeTracks.Count > 0 && Home.ScrollRectLevelPopular.Content.ChildCount > 0 && Home.ExperienceParent.Content.ChildCount > 0);
        return Home;
    }

    [Fact]
    public void HomeFillsEveryRowFromTheServiceForALevelOnePlayer()
    {
        var home = LoadHome();

        // A free chart above the player's level is locked: the challenge is the one chart of level 1, which opens.
        var challenge = Assert.Single(home.ChallengeTracks);
        Assert.Equal(("First Steps", "Lv 1", "1/1"), (challenge.ProductInfo!.Title, challenge.TextLevel.Value, challenge.TextPosition.Value));
        // The rank texts are compared in row order, so this also fixes the number of ranked rows
        // at five.
        Assert.Equal(["1", "2", "3", "4", "5"], home.RankedTrack.Select(row => row.TextRank.Value));
        Assert.All(home.RankedTrack, row => Assert.NotEqual("", row.TextTitle.Value));
        var trial = Assert.IsType<ControlRecommenderTrack>(Assert.Single(home.ExperienceParent.Content.Children));
        Assert.Equal("Glass River", trial.ProductInfo!.Title);
        Assert.True(trial.ImagePremiumExperience.ActiveSelf);
        // This player has not been through PlayTutorial, so there is no recent track to list.
        Assert.Empty(home.RecentParent.Content.Children);

        app.Host.Step();
        Assert.True(home.RemainTime > 0);
        // Only the shape is checked, since the time left depends on when the test runs.
        Assert.Matches(@"^\d+d \d+h \d+m left$", home.TextExperienceRemainTime.Value);
        Assert.Equal("Lv 1", home.TextCurrentLevel.Value);
        Assert.Equal("Lv 5", home.TextRewardLevel.Value);
        Assert.Equal("Road to Lv 2", home.TextChallengeTitle.Value);
        Assert.Equal("Clear Lv 1 charts to climb fastest", home.TextChallengeSubtitle.Value);
        Assert.Equal("Popular up to Lv 1", home.TextLevelPopularTitle.Value);
        var user = WebApi.UserInfo.Value!;
        Assert.Equal($"Charts open to you: {user.NotesUnlockCount} / {user.NotesTotalCount}", home.TextAvaillableSongPerTotalSong.PlainText);
        Assert.All(home.Gifts, gift => Assert.True(gift.ActiveSelf));
        // Rung 5 is still hidden at level 1; the ladder test below shows it appearing between
        // levels 5 and 6.
        Assert.False(home.Rung(5).ActiveSelf);
        Assert.True(home.Rung(4).ActiveSelf);
        Assert.Equal(0f, home.ImageLevelProgress.FillAmount);
    }

    [Theory]
    [InlineData(5, "Road to Lv 6", "Lv 5", "Lv 5", new[] { false, true, true }, false)]
    [InlineData(6, "Road to Lv 7", "Lv 6", "Lv 10", new[] { false, true, true }, true)]
    [InlineData(15, "Beyond the top", "Lv 15", "Lv 15", new[] { false, false, false }, true)]
    [InlineData(16, "Beyond the top", "Lv 15", "Lv 15", new[] { false, false, false }, true)]
    public void TheLadderAndChallengeTextsFollowThePlayersLevel(long level, string title, string now, string reward, bool[] gifts, bool rungFive)
    {
        // Changes only the client's copy of the player. The texts are read straight after the
        // load, without waiting for an answer, so they have to come from this copy. The cases sit
        // on the edges: at 5 the first gift is gone but the reward still reads "Lv 5", at 6 it
        // moves on to "Lv 10", and 16 is shown as 15.
        WebApi.UserInfo.Value!.Level = level;
        app.Shell.Load(SceneHome2.PATH);
        var home = Home;

        Assert.Equal(title, home.TextChallengeTitle.Value);
        Assert.Equal(now, home.TextNowLevel.Value);
        Assert.Equal(reward, home.TextRewardLevel.Value);
        Assert.Equal(gifts, home.Gifts.Select(gift => gift.ActiveSelf));
        Assert.Equal(rungFive, home.Rung(5).ActiveSelf);
        // Level 5 itself still promises the note skin (5 > 5 is false), 6 promises premium time,
        // and 15 and above have nothing left to promise.
        Assert.Equal(level >= 15 ? "All rewards collected" : level > 5 ? "Premium time awaits you" : "A note skin awaits you", home.TextRewardLevelDesc.Value);
    }

    [Fact]
    public void AfterTheTutorialTheChallengesAreTheLevelTwoChartsAndEachOpensOnThePage()
    {
        ReachLevelTwo();
        var home = LoadHome();

        // Titles are sorted before comparing, so the test does not depend on the order in which
        // the cards are laid out.
        Assert.Equal(["Copper Sky", "Neon Harbour", "Paper Moons"], home.ChallengeTracks.Select(card => card.ProductInfo!.Title).Order());
        Assert.All(home.ChallengeTracks, card => Assert.Equal("Lv 2", card.TextLevel.Value));
        Assert.Equal("Clear Lv 2 charts to climb fastest", home.TextChallengeSubtitle.Value);
        Assert.Equal("Popular up to Lv 2", home.TextLevelPopularTitle.Value);
        var free = home.ChallengeTracks.Single(card => card.ProductInfo!.Title == "Paper Moons");
        var page = app.OpenTrack("Paper Moons", free.Difficulty);
        // The two checks below are negative and could pass on a page that is still empty, so the
        // track has to be there first.
        app.StepUntil(() => page.ProductInfo != null);
        Assert.False(page.LockMark.ActiveSelf);
        Assert.NotEqual("Unlocks at Lv 2", page.TextPlay.Value);
    }

    [Fact]
    public void HomeStillFillsWhenAnalyticsIsNotReady()
    {
        // Must come before the load, so that the scene starts up with analytics already reset.
        AmplitudeManager.Reset();

        var home = LoadHome();

        Assert.Single(home.ChallengeTracks);
        // A failure swallowed on the way would show only in the log. The text has to match the
        // logged spelling exactly, or this check would pass whatever happened.
        Assert.DoesNotContain(app.Shell.Log, line => line.Contains("Exception occured"));
    }

    [Fact]
    public void TheCarouselIndexFollowsTheScrollAndShowsThatCardsBlurredCover()
    {
        ReachLevelTwo();
        var home = LoadHome();
        // Three cards are needed for an index of 2 below, and each needs its blurred cover loaded,
        // or the final comparison could match null with null.
        app.StepUntil(() => home.ChallengeTracks.All(card => card.BlurredCoverTexture != null) && home.Index == 0);

        // 1 is the far end of the scroll, which with three cards (0, 1, 2) means index 2.
        home.ScrollRectBanner.HorizontalNormalizedPosition = 1;
        app.Host.Step(2);

        Assert.Equal(2, home.Index);
        Assert.Same(home.ChallengeTracks[2].BlurredCoverTexture, home.ImageBlurredCover.Sprite!.Texture);
    }

    [Fact]
    public void AChallengeCardOpensTheTrackPageOnItsRecommendedDifficulty()
    {
        var home = LoadHome();
        var card = home.ChallengeTracks[0];

        card.Click();
        app.StepUntil(() => app.Popup<PopupTrack2>()?.ProductInfo != null);

        var page = app.Popup<PopupTrack2>()!;
        Assert.Equal(card.ProductID, page.ProductInfo!.ID);
        Assert.Equal(card.Difficulty, page.Level);
    }

    [Fact]
    public void TheChallengeGuideCoversALowLevelPlayerUntilOkThenNeverReturns()
    {
        // Clearing the flag before the load is what makes the guide appear.
        UserConfigs.ChallengeGuided.Value = false;
        var home = LoadHome();
        app.Host.Step();
        var guide = app.Shell.Manager.ChallengeBlinder!;
        Assert.True(guide.ActiveSelf);
        Assert.False(home.ScrollRectMain.Vertical);

        app.Host.Click(guide.Find("PopupChallengeBlinder/Card/ButtonOK")!.Path);
        app.Host.Step(2);

        Assert.True(UserConfigs.ChallengeGuided.Value);
        Assert.False(guide.ActiveSelf);
        Assert.True(home.ScrollRectMain.Vertical);
        // The second load runs with the flag now stored, which shows that the flag keeps the guide
        // away and not merely the click that closed it.
        LoadHome();
        app.Host.Step(2);
        Assert.False(guide.ActiveSelf);
    }

    [Fact]
    public void TheBackKeyAsksToQuitOnlyWithNoPopupOpen()
    {
        LoadHome();
        app.Shell.PressBack();
        app.Host.Step();
        var question = Assert.IsType<PopupYesNo>(Assert.Single(app.Popups));
        Assert.Equal("Quit the game?", question.TextContent.Value);

        // With the question open, the same key closes it instead of asking a second time.
        app.Shell.PressBack();
        app.Host.Step(2);

        Assert.Empty(app.Popups);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("enter")]
    public void TheNoticesListTheNewTracksFirstThenTheServicesBannersAndCloseByOkOrEnter(string how)
    {
        LoadHome();
        var notices = PopupManager.Show<PopupEvent>(PopupEvent.PATH)!;
        WebApiBanners.Response? banners = null;
        // The test asks for the banners itself, so the expected titles come from the service's
        // answer and are not written out here.
        WebApi.Banners(answer => banners = answer);
        app.StepUntil(() => banners != null);
        var current = banners!.Banners.Where(b => !b.IsPrev).ToList();
        // The list holds one item per current banner plus the new-tracks item in front. That first
        // item's text can come later than the item, so it is waited for too.
        app.StepUntil(() => notices.Items.Count == current.Count + 1 && notices.Items[0].TextContent.Value != "");

        Assert.Equal(BannerType.NEW_TRACKS, notices.Items[0].BannerInfo!.BannerType);
        Assert.Equal("New tracks", notices.Items[0].TextTitle.Value);
        Assert.EndsWith("5 new tracks are here!", notices.Items[0].TextContent.Value);
        Assert.Equal(current.Select(b => b.Title), notices.Items.Skip(1).Select(item => item.TextTitle.Value));
        Assert.Contains("Welcome", current.Select(b => b.Title));
        Assert.Empty(notices.EndedItems);
        Assert.False(notices.EventEndParent.ActiveSelf);
        // Each banner's picture has its title drawn in: the item shows it once, in the picture.
        app.StepUntil(() => notices.Items.Skip(1).All(item => item.ImageBack.Sprite != null));
        Assert.All(notices.Items.Skip(1), item => Assert.False(app.Host.IsVisible(item.TextTitle.Path), item.TextTitle.Value));
        Assert.True(app.Host.IsVisible(notices.Items[0].TextTitle.Path));

        notices.ToggleDontShow.Click();
        if (how == "enter")
        {
            app.Host.Press(Key.Enter);
        }
        else
        {
            app.Host.Click(notices.ButtonClose.Path);
        }
        app.Host.Step(2);

        Assert.Empty(app.Popups);
        // The stored value is whole hours since GENESIS. The lower bound allows for the hour
        // turning between closing and checking: closed at hour 1000.99 it stores 1000, while the
        // check may already compute 1001.
        Assert.InRange(UserConfigs.IgnoreEventStartup.Value, (int)(DateTime.UtcNow - Global.GENESIS).TotalHours - 1, (int)(DateTime.UtcNow - Global.GENESIS).TotalHours);
    }
}
