using Tunova.Engine.Audio;
using Tunova.Guides;
using Tunova.Scenes;
using Tunova.Server.Tests.Support;
using Tunova.Tests.Account.Startup;
using Tunova.Tests.Play.Screen;
using Tunova.Tests.Shell;
using Tunova.UI;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.Tests.Journey;

/// <summary>
/// A new player's way through the real screens, registered as the desktop registers them, against the real service:
/// launch to the tutorial play, home, a free track's page and play, and on until a level-up and its reward.
/// </summary>
public sealed class NewPlayerJourneyTests : IAsyncLifetime
{
    private readonly GameServices services = new GameServices().Use();

    // With this curve the tutorial's first perfect clear (210 fan points) takes a new player to level 2, a second
    // clear (160) stays there, and a few more free plays climb through levels 3 and 4 to 5, where the first reward waits.
    private const string EXP_FACTOR = "117";

    // Plays after the second at which level 5 must have been reached.
    private const int MAX_PLAYS = 10;

    private static readonly int UNITS = TestCatalogue.EASY.Sum(n => n.Duration > 0 ? 2 : 1);

    private TestService service = null!;
    private StartupHarness game = null!;
    private Indicator indicator = null!;

    public async Task InitializeAsync()
    {
        service = await TestService.StartAsync(TestCatalogue.Create(extraTracks: 3), new() { ["Tunova:ExpFactor"] = EXP_FACTOR });
        var audio = new SilentAudioDevice();
        var device = ShellHarness.English();
        game = new StartupHarness(service.BaseAddress.AbsoluteUri, device, register: host =>
        {
            PlayScreens.Register(host.Loop.Resources, audio, device);
            CatalogueTemplates.Register(host.Loop.Resources);
        }, audio: audio);
        WebApiHelper.AudioDevice = audio;
        indicator = Indicator.AttachTo(game.App.MenuBar);
    }

    public async Task DisposeAsync()
    {
        game.Dispose();
        ResourcePool.Clear();
        await service.DisposeAsync();
    }

    [Fact]
    public void ANewPlayerGoesFromLaunchThroughTheTutorialToHomeAndPlaysFreeTracksUpToTheLevelFiveReward()
    {
        // 1. Launch on a fresh device to the tutorial play, whose end brings the first level-up over home.
        AcceptThePolicy();
        SignInAsGuest();
        ChooseANickname("Journey_01");
        SkipTheWalkthrough();
        PlayByKeys();
        SeeTheLevelUp(from: 1, to: 2);
        var home = SeeHome();
        Assert.Equal("Lv 2", game.Host.TextOf(home.TextCurrentLevel.Path));
        Assert.Equal("Journey_01", indicator.TextNickname.Value);

        // 2. A challenge card opens the tutorial track's page; its easy chart is the free one open at level 2.
        var card = home.ChallengeTracks[0];
        game.Click(card.Path);
        var page = PressPlayOnTheEasyChart();
        Assert.Equal(card.ProductID, page.ProductInfo!.ID);
        PlayByKeys();
        SeeTheResultAndCloseIt();
        Assert.Equal(2, WebApi.UserInfo.Value!.Level);

        // 3. The top five's free tracks, new ones first, until the level-ups reach level 5 and its reward.
        var levelUps = new List<long>();
        var played = new HashSet<string> { "First Steps" };
        for (var plays = 0; WebApi.UserInfo.Value!.Level < 5; plays++)
        {
            Assert.True(plays < MAX_PLAYS, $"level 5 not reached after {plays} plays; at level {WebApi.UserInfo.Value.Level}");
            var before = WebApi.UserInfo.Value.Level;
            var row = PlayARankedFreeTrack(SeeHome(), played);
            played.Add(row);
            PlayByKeys();
            SeeTheResultAndCloseIt(before);
            if (WebApi.UserInfo.Value.Level > before)
            {
                levelUps.Add(WebApi.UserInfo.Value.Level);
            }
        }
        Assert.Equal([3, 4, 5], levelUps);
        Assert.Equal("Lv 5", game.Host.TextOf(SeeHome().TextCurrentLevel.Path));
        Assert.Equal("Lv 5", indicator.TextLevel.Value);
    }

    private IReadOnlyList<Popup> Popups => game.App.PopupManager.Children.OfType<Popup>().Where(p => !p.IsClosed).ToList();

    private T? Popup<T>() where T : Popup => Popups.OfType<T>().LastOrDefault();

    private void AcceptThePolicy()
    {
        game.StepUntilScreen(ScenePolicy.PATH);
        game.Click(StartupHarness.On("policy", "ButtonOK"));
        game.Click(StartupHarness.On("policy", "TermsGroup/ToggleAll"));
        game.Click(StartupHarness.On("policy", "ButtonOK"));
        game.StepUntilScreen(SceneLogin.PATH);
    }

    private void SignInAsGuest()
    {
        var login = game.Scene<SceneLogin>();
        game.StepUntil(() => login.ButtonLoginWithAnony.Interactable, "the sign-in buttons");
        game.Click(StartupHarness.On("login", "ButtonLogins/ButtonLoginWithAnony"));
        game.StepUntil(() => login.IsReady, "the start button");

        // A fresh device is offered the timing calibration once; the player cancels it.
        var calibration = Assert.IsType<PopupSync2>(Assert.Single(Popups));
        game.Click(calibration.ButtonCancel.Path);
        game.Host.Step(2);
        Assert.Empty(Popups);
        game.Click(StartupHarness.On("login", "ButtonStart"));
    }

    private void ChooseANickname(string nickname)
    {
        game.StepUntilScreen(SceneNickname.PATH);
        game.Host.Type(nickname);
        game.Click(StartupHarness.On("nickname", "ButtonOK"));
        game.StepUntil(() => PopupManager.Contains<PopupIngameTutorial>(), "the walkthrough");
        Assert.Equal(nickname, WebApi.UserInfo.Value!.Nickname);
    }

    private void SkipTheWalkthrough()
    {
        game.SkipTutorial();
        game.StepUntilScreen(ScenePlay.PATH);
    }

    // A play screen is loaded: wait for its chart and audio, then play every note of the catalogue's easy chart by the lane keys.
    private void PlayByKeys()
    {
        game.StepUntilScreen(ScenePlay.PATH);
        var play = game.Scene<ScenePlay>();
        game.StepUntil(() => (play.CurrentStatus & ScenePlay.READY_MASK) == ScenePlay.READY_MASK, "the play loading");
        LaneKeyPlayer.Play(game.Host, play, TestCatalogue.EASY, game.StepUntil);
        game.StepUntil(() => game.CurrentPath != ScenePlay.PATH, "the play leaving");
        var result = play.IngameLogic!.IngameResult;
        Assert.True(result.IsCompleted);
        Assert.Equal(UNITS, result.HitCountPerfect);
    }

    // The tutorial's end brings only the level-up notice, over home.
    private void SeeTheLevelUp(int from, int to)
    {
        game.StepUntilScreen(SceneHome2.PATH);
        game.StepUntil(() => Popup<PopupLevelUp>() != null, "the level-up notice");
        var levelUp = Popup<PopupLevelUp>()!;
        Assert.Equal(from.ToString(), levelUp.TextLevelBefore.Value);
        Assert.Equal(to.ToString(), levelUp.TextLevelAfter.Value);
        game.Click(levelUp.ButtonOK.Path);
        game.Host.Step(2);
        Assert.Null(Popup<PopupLevelUp>());
    }

    // Home with its rows filled and no popup over it; a low-level player's first visit covers it with the challenge guide.
    private SceneHome2 SeeHome()
    {
        game.StepUntilScreen(SceneHome2.PATH);
        var home = game.Scene<SceneHome2>();
        game.StepUntil(() => home.ChallengeTracks.Count > 0 && home.RankedTrack.All(row => row.ActiveSelf), "the home rows");
        game.Host.Step();
        if (game.App.SceneManager.ChallengeBlinder is { ActiveSelf: true } guide)
        {
            game.Click(guide.Find("PopupChallengeBlinder/Card/ButtonOK")!.Path);
            game.Host.Step(2);
        }
        Assert.Empty(Popups);
        return home;
    }

    // The page opened from a card: choose the easy chart, wait until it is open, and press play.
    private PopupTrack2 PressPlayOnTheEasyChart()
    {
        game.StepUntil(() => Popup<PopupTrack2>() is { GroupBase.ActiveSelf: true, ProductInfo: not null }, "the track page");
        var page = Popup<PopupTrack2>()!;
        game.Click(page.ButtonEasy.Path);
        game.StepUntil(() => page.ButtonPlay.Interactable, "the play button");
        Assert.Equal(0, page.Level);
        Assert.Equal("PLAY", page.TextPlay.Value);
        game.Click(page.ButtonPlay.Path);
        return page;
    }

    // Scrolls down to the top five and plays the first free track open at the player's level, one not played yet if any.
    private string PlayARankedFreeTrack(SceneHome2 home, HashSet<string> played)
    {
        var level = WebApi.UserInfo.Value!.Level;
        var open = home.RankedTrack.Where(row => row.ProductInfo is { Price: 0 } track && track.Difficulty[0] <= level).ToList();
        var row = open.FirstOrDefault(row => !played.Contains(row.ProductInfo!.Title)) ?? open.First();
        home.ScrollRectMain.VerticalNormalizedPosition = 0;
        game.Host.Step(2);
        game.Click(row.ButtonPlay.Path);
        var page = PressPlayOnTheEasyChart();
        Assert.Equal(row.ProductInfo!.ID, page.ProductInfo!.ID);
        return row.ProductInfo.Title;
    }

    // The track page's result page counts up to the play's score and grade; a level-up opens its notice over it, and
    // level 5 its reward over that. Closing them all leaves the page, then OK goes back to its info and the close to home.
    private void SeeTheResultAndCloseIt(long levelBefore = 0)
    {
        game.StepUntilScreen(SceneHome2.PATH);
        game.StepUntil(() => Popup<PopupTrack2>() is { GroupResult.ActiveInHierarchy: true }, "the result page");
        var page = Popup<PopupTrack2>()!;
        game.StepUntil(() => page.TextResultScore.Value == "100000", "the score counted up");
        Assert.Equal("S", page.TextResultGrade.Value);
        Assert.Equal(UNITS.ToString(), page.TextJudgements[0].Value);
        Assert.Equal("0", page.TextJudgements[4].Value);

        var level = WebApi.UserInfo.Value!.Level;
        if (level > levelBefore && levelBefore > 0)
        {
            game.StepUntil(() => Popup<PopupLevelUp>() != null, "the level-up notice");
            var levelUp = Popup<PopupLevelUp>()!;
            Assert.Equal(levelBefore.ToString(), levelUp.TextLevelBefore.Value);
            Assert.Equal(level.ToString(), levelUp.TextLevelAfter.Value);
            if (level == 5)
            {
                game.StepUntil(() => Popup<PopupRewardInfo>() != null, "the reward notice");
                var reward = Popup<PopupRewardInfo>()!;
                Assert.Equal("Level-up reward", reward.TextTitle.Value);
                game.Click(reward.ButtonOK.Path);
                game.Host.Step(2);
            }
            Assert.Null(Popup<PopupRewardInfo>());
            game.Click(levelUp.ButtonOK.Path);
            game.Host.Step(2);
        }
        Assert.Equal([typeof(PopupTrack2)], Popups.Select(p => p.GetType()));

        game.Click(page.ButtonOK.Path);
        game.Host.Step();
        Assert.True(page.GroupInfo.ActiveSelf);
        game.Click(page.ButtonClose1.Path);
        game.StepUntil(() => Popups.Count == 0, "the track page closing");
    }
}
