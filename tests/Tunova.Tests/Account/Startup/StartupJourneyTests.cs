/*
 * Walks a player through policy, sign-in, nickname and walkthrough on a live service, and through
 * the branches on that way: a restored session, a refused token, a refused nickname, backing out.
 * Tests build a StartupHarness on the service's address, click view paths, and step frames until
 * the answer to a request shows on the screen. A device is a MemoryPreferences; handing the same
 * one to two harnesses in turn plays two launches. Signed-in state lives in WebApi statics that
 * the harness constructor resets, so a first harness is finished with before the second is built.
 */
using Microsoft.Extensions.DependencyInjection;
using Tunova.Analytics;
using Tunova.Engine.Preferences;
using Tunova.Guides;
using Tunova.Login;
using Tunova.Scenes;
using Tunova.Tests.Shell;
using Tunova.UI;
using Tunova.Web.Api;

namespace Tunova.Tests.Account.Startup;

/// <summary>A player's way from launch to the first play, on the real service.</summary>
public sealed class StartupJourneyTests : IAsyncLifetime
{
    private readonly GameServices services = new GameServices().Use();

    /// <summary>
    /// Null until InitializeAsync has run. xUnit makes a new instance of the class for each test
    /// and awaits that method first, so accounts and nicknames do not carry over between tests.
    /// </summary>
    private StartupService service = null!;

    public async Task InitializeAsync() => service = await StartupService.StartAsync();

    public async Task DisposeAsync() => await service.DisposeAsync();

    [Fact]
    public void AFirstRunGoesFromThePolicyThroughTheNicknameToTheTutorialPlay()
    {
        using var game = new StartupHarness(service.Address);

        // Launch: the configuration arrives and a first run asks for the policy.
        game.StepUntilScreen(ScenePolicy.PATH);
        Assert.Equal("STEP 1", game.Host.TextOf(StartupHarness.On("policy", "TextStep")));

        // STEP 1: English is chosen already; go on.
        game.Click(StartupHarness.On("policy", "ButtonOK"));
        var policy = game.Scene<ScenePolicy>();
        // Step counts from zero: the screen reading "STEP 1" is Step 0, so 1 is the second step.
        Assert.Equal(1, policy.Step);
        Assert.False(policy.ButtonOK.Interactable);

        // STEP 2: accept everything, then OK.
        game.Click(StartupHarness.On("policy", "TermsGroup/ToggleAll"));
        Assert.True(policy.ButtonOK.Interactable);
        game.Click(StartupHarness.On("policy", "ButtonOK"));

        // Sign in as a guest.
        game.StepUntilScreen(SceneLogin.PATH);
        var login = game.Scene<SceneLogin>();
        game.StepUntil(() => login.ButtonLoginWithAnony.Interactable, "the sign-in buttons coming back after the failed session restore");
        game.Click(StartupHarness.On("login", "ButtonLogins/ButtonLoginWithAnony"));
        game.StepUntil(() => login.IsReady, "the start button");
        Assert.False(game.Host.IsVisible(StartupHarness.On("login", "ButtonLogins")));
        Assert.True(game.Host.IsVisible(StartupHarness.On("login", "ButtonStart/ImageTapToStart")));
        // Filtered to one popup but compared whole, so a second show, or a close, would fail here.
        Assert.Equal(["sync2 show"], game.Journal.Where(line => line.StartsWith("sync2", StringComparison.Ordinal)));
        // The comparison covers order and number, so an event sent twice fails as well.
        Assert.Equal(["SELECT_LANGUAGE", "ACCEPT_TERMS", "LOGIN"], game.Analytics.Events);

        // Start: a new account has no nickname yet.
        game.CloseAllPopups();
        // Popups are closed before this click because the sync2 popup has logged a show and no
        // close.
        game.Click(StartupHarness.On("login", "ButtonStart"));
        game.StepUntilScreen(SceneNickname.PATH);
        game.Host.Type("Tester_01");
        game.Click(StartupHarness.On("nickname", "ButtonOK"));
        game.StepUntil(() => PopupManager.Contains<PopupIngameTutorial>(), "the walkthrough");
        Assert.Equal("Tester_01", WebApi.UserInfo.Value!.Nickname);

        // The walkthrough's end leads to the tutorial play, with home kept behind it.
        game.SkipTutorial();
        Assert.Equal(StartupHarness.PLAY, game.CurrentPath);
        var play = Assert.IsType<ProbeScene>(SceneManager.GetCurrentScene());
        Assert.True(play.Args!.TryGet<long>("track_id", out var track));
        // The track is compared with the configuration the service sent, so the test does not
        // depend on the id the generated catalogue gives the tutorial.
        Assert.Equal(WebApi.Config.Value!.WebConfig.TutorialPID, track);
        Assert.True(play.Args.TryGet<int>("difficulty", out var difficulty));
        Assert.Equal(0, difficulty);
        Assert.Contains("home2 initiated", game.Journal);
        // The walkthrough adds its two events after the three of the sign-in; nothing is recorded
        // again on the way.
        Assert.Equal(["SELECT_LANGUAGE", "ACCEPT_TERMS", "LOGIN", "START_TUTORIAL", "FINISH_TUTORIAL_PART_1"], game.Analytics.Events);
        // A later launch relies on both values: the first skips the policy, the second restores
        // the session.
        Assert.True(game.Preferences.GetInt("PolicyAccepted") == 1 && game.Preferences.GetString("Token").Length > 0);
    }

    [Fact]
    public void TheFirstRunsAnalyticsReachTheServiceOnceThePlayerIsSignedIn()
    {
        // With toService the recording client is wrapped in a ServiceAnalytics, which queues
        // events and sends them to the service.
        using var game = new StartupHarness(service.Address, toService: true);
        game.StepUntilScreen(ScenePolicy.PATH);
        game.Click(StartupHarness.On("policy", "ButtonOK"));
        game.Click(StartupHarness.On("policy", "TermsGroup/ToggleAll"));
        game.Click(StartupHarness.On("policy", "ButtonOK"));
        var sender = Assert.IsType<ServiceAnalytics>(AmplitudeManager.Client);
        // The language and terms events were raised before sign-in, so both are still held back.
        Assert.Equal(2, sender.Waiting);

        // The policy has been accepted by now, so the helper goes on from the sign-in screen.
        SignInAsGuest(game);
        // Sending runs over real HTTP, so the database is read only after the queue has drained.
        game.StepUntil(() => sender.Waiting == 0, "the events reaching the service");

        // Reads the running server's own database through its service container, in a scope
        // disposed with the test.
        using var scope = service.Server.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<Server.Storage.TunovaDb>();
        // Filtering by the signed-in user shows that events raised before sign-in are stored under
        // that account too. Ordering by Id gives the order of insertion.
        var rows = db.AnalyticsEvents.OrderBy(e => e.Id).Where(e => e.UserId == WebApi.UserInfo.Value!.UserID).ToList();
        Assert.Equal(["SELECT_LANGUAGE", "ACCEPT_TERMS", "LOGIN"], rows.Select(e => e.Name));
        Assert.Equal("""{"Language":"en"}""", rows[0].Properties);
        Assert.Equal("""{"Method":"anony"}""", rows[2].Properties);
    }

    [Fact]
    public void ASecondLaunchRestoresTheSessionStraightToTheStartButton()
    {
        // This device is shared by both launches. The harness constructor clears the session, so
        // what the second launch knows of the player comes from these preferences.
        var device = ShellHarness.English();
        // The block ends the first game before the second is built, since both work on the same
        // WebApi statics.
        using (var first = new StartupHarness(service.Address, device))
        {
            SignInAsGuest(first);
        }

        using var second = new StartupHarness(service.Address, device);

        second.StepUntilScreen(SceneLogin.PATH);
        var login = second.Scene<SceneLogin>();
        second.StepUntil(() => login.IsReady, "the start button");
        // The game is ready while this button is still disabled, so the session was restored
        // without a new sign-in.
        Assert.False(login.ButtonLoginWithAnony.Interactable);
        Assert.False(second.Host.IsVisible(StartupHarness.On("login", "ButtonLogins")));

        // A record refreshed again (they arrive in any order) does not sign the player in a second time.
        var refreshed = false;
        WebApi.RefreshUserInfo(_ => refreshed = true);
        second.StepUntil(() => refreshed, "the second user record");
        // The second harness records its own events: the restore gives one LOGIN, the refresh adds
        // none, and no policy events appear because that screen was skipped.
        Assert.Equal(["LOGIN"], second.Analytics.Events);
    }

    [Fact]
    public void ALevelOnePlayerWhoSawTheWalkthroughGoesHomeOnTheNextLaunch()
    {
        var device = ShellHarness.English();
        using (var first = new StartupHarness(service.Address, device))
        {
            // The device is fresh, so the helper goes through the policy as well.
            SignInAsGuest(first);
            first.Click(StartupHarness.On("login", "ButtonStart"));
            first.StepUntilScreen(SceneNickname.PATH);
            first.Host.Type("Returner");
            first.Click(StartupHarness.On("nickname", "ButtonOK"));
            // The first launch ends with the walkthrough open, neither skipped nor confirmed;
            // having seen it must be enough.
            first.StepUntil(() => PopupManager.Contains<PopupIngameTutorial>(), "the walkthrough");
        }

        // The session is restored straight to the start button.
        using var second = new StartupHarness(service.Address, device);
        second.StepUntilScreen(SceneLogin.PATH);
        var login = second.Scene<SceneLogin>();
        second.StepUntil(() => login.IsReady, "the start button");
        second.CloseAllPopups();
        // Pins the precondition: the player is still on level one, so a higher level cannot be
        // what leads home.
        Assert.Equal(1, WebApi.UserInfo.Value!.Level);
        second.Click(StartupHarness.On("login", "ButtonStart"));

        // Waits for home's line in the journal, which stays there even if the current screen
        // changes afterwards.
        second.StepUntil(() => second.Journal.Contains("home2 initiated"), "home");
        Assert.False(PopupManager.Contains<PopupIngameTutorial>());
    }

    [Fact]
    public void ARefusedTokenFallsBackToTheSignInButtons()
    {
        var device = ShellHarness.English();
        device.SetInt("PolicyAccepted", 1);
        // A stored token makes the game try to restore a session, which the service then refuses.
        device.SetString("Token", "a-token-the-service-never-gave");
        using var game = new StartupHarness(service.Address, device);

        game.StepUntilScreen(SceneLogin.PATH);
        var login = game.Scene<SceneLogin>();
        game.StepUntil(() => login.ButtonLoginWithAnony.Interactable, "the sign-in buttons");

        Assert.False(login.IsReady);
        Assert.True(game.Host.IsVisible(StartupHarness.On("login", "ButtonLogins/ButtonLoginWithAnony")));
        Assert.False(game.Host.Get(StartupHarness.On("login", "ButtonStart")).ActiveInHierarchy);
        // The fallback is silent: the status line stays empty.
        Assert.Equal("", game.Host.TextOf(StartupHarness.On("login", "TextStatus")));
    }

    [Fact]
    public void ADevelopmentBuildShowsOnlySignInsTheServiceCanAnswer()
    {
        // Set before the harness is built, so that the sign-in screen is created under this
        // setting.
        BuildSettings.Current = BuildSettings.Current with { DevelopmentBuild = true };
        var device = ShellHarness.English();
        device.SetInt("PolicyAccepted", 1);
        using var game = new StartupHarness(service.Address, device);
        game.StepUntilScreen(SceneLogin.PATH);
        var login = game.Scene<SceneLogin>();
        game.StepUntil(() => login.ButtonLoginWithAnony.Interactable, "the sign-in buttons");

        // Collects the children switched on themselves, in child order; one more active button, or
        // the two swapped, would fail the comparison.
        var shown = login.ButtonLogins.Children.Where(b => b.ActiveSelf).Select(b => b.Name).ToList();
        Assert.Equal(["ButtonLoginWithGoogle", "ButtonLoginWithAnony"], shown);
    }

    [Fact]
    public void GoogleWithoutAProviderSaysSoAndTheButtonsComeBack()
    {
        var device = ShellHarness.English();
        device.SetInt("PolicyAccepted", 1);
        using var game = new StartupHarness(service.Address, device);
        game.StepUntilScreen(SceneLogin.PATH);
        var login = game.Scene<SceneLogin>();
        game.StepUntil(() => login.ButtonLoginWithGoogle.Interactable, "the sign-in buttons");

        game.Click(StartupHarness.On("login", "ButtonLogins/ButtonLoginWithGoogle"));
        // StepUntil tests its condition before the first frame, so this wait depends on the click
        // itself having disabled the button.
        game.StepUntil(() => login.ButtonLoginWithGoogle.Interactable, "the buttons coming back");

        Assert.False(login.IsReady);
        // Single demands exactly one open popup, so an alert raised twice would fail.
        var alert = Assert.IsType<PopupAlert>(Assert.Single(game.App.PopupManager.Children.OfType<Popup>()));
        Assert.Equal(SceneManager.L[LoginFailure.UNREACHABLE], alert.TextContent.Value);
        Assert.Contains(game.Logger.Entries, e => e.Message.StartsWith("Got Error: ", StringComparison.Ordinal));
    }

    [Fact]
    public void TheServiceRefusesANicknameAndThePlayerCanTryAgain()
    {
        using var game = new StartupHarness(service.Address, PolicyAcceptedDevice());
        SignInAsGuest(game);
        game.Click(StartupHarness.On("login", "ButtonStart"));
        game.StepUntilScreen(SceneNickname.PATH);
        var nickname = game.Scene<SceneNickname>();

        // One character is below the minimum of two that the refusal names.
        game.Host.Type("x");
        game.Click(StartupHarness.On("nickname", "ButtonOK"));
        game.StepUntil(() => nickname.ButtonOK.Interactable, "the refusal");

        // Must match the displayed text exactly; the status line and the alert both show it.
        const string refusal = "A nickname has 2 to 12 characters.";
        Assert.Equal(refusal, game.Host.TextOf(StartupHarness.On("nickname", "TextStatus")));
        Assert.Equal(refusal, game.Host.TextOf(StartupHarness.InPopup("alert", "Card/Content")));
        Assert.True(nickname.InputNickname.Interactable);

        // Editing clears the message.
        game.Click(StartupHarness.InPopup("alert", "Card/ButtonOK"));
        game.Host.Step();
        // The field is clicked once the alert is gone, so that the next character is typed into
        // it.
        game.Click(StartupHarness.On("nickname", "InputNickname"));
        game.Host.Type("y");
        Assert.Equal("", game.Host.TextOf(StartupHarness.On("nickname", "TextStatus")));
    }

    [Fact]
    public void BackOnTheNicknameScreenSignsOutToTheSignInScreen()
    {
        using var game = new StartupHarness(service.Address, PolicyAcceptedDevice());
        SignInAsGuest(game);
        game.Click(StartupHarness.On("login", "ButtonStart"));
        game.StepUntilScreen(SceneNickname.PATH);

        game.PressBack();
        // One frame passes between the key press and the click on the question it opens.
        game.Host.Step();
        game.Click(StartupHarness.InPopup("yesno", "Card/ButtonYes"));

        Assert.Equal(SceneLogin.PATH, game.CurrentPath);
        Assert.Null(WebApi.AccessToken);
        // Signing out removes the token from the preferences as well as from memory but leaves
        // guid in place, so clearing the whole store would break this test.
        Assert.False(game.Preferences.HasKey("Token"));
        Assert.True(game.Preferences.HasKey("guid"));
    }

    [Fact]
    public void BackOnTheSignInScreenAsksBeforeQuitting()
    {
        using var game = new StartupHarness(service.Address, PolicyAcceptedDevice());
        game.StepUntilScreen(SceneLogin.PATH);

        game.PressBack();
        game.Host.Step();
        Assert.Equal(SceneManager.L["ui.win.home.yesno.quit"], game.Host.TextOf(StartupHarness.InPopup("yesno", "Card/Content")));
        game.Click(StartupHarness.InPopup("yesno", "Card/ButtonYes"));

        // Had the answer not asked to quit, the loop would run on until the harness closes it, and
        // this would be false.
        Assert.True(game.AskedToQuit());
    }

    /// <summary>
    /// A device that has already accepted the policy, so that launch leads straight to the sign-in
    /// screen. Each call gives separate preferences.
    /// </summary>
    private static MemoryPreferences PolicyAcceptedDevice()
    {
        var device = ShellHarness.English();
        device.SetInt("PolicyAccepted", 1);
        device.SetInt("GuideTrack", 1);
        return device;
    }

    /// <summary>
    /// Takes a launched game to a ready start button with popups closed, so callers can click
    /// ButtonStart next. It passes through the policy if that is not yet accepted, and expects a
    /// game that has not signed in.
    /// </summary>
    private static void SignInAsGuest(StartupHarness game)
    {
        // The stored answer decides which screen to wait for; waiting for the wrong one would fail
        // only when StepUntil's patience runs out.
        game.StepUntilScreen(game.Preferences.GetInt("PolicyAccepted") == 1 ? SceneLogin.PATH : ScenePolicy.PATH);
        if (game.CurrentPath == ScenePolicy.PATH)
        {
            game.Click(StartupHarness.On("policy", "ButtonOK"));
            game.Click(StartupHarness.On("policy", "TermsGroup/ToggleAll"));
            game.Click(StartupHarness.On("policy", "ButtonOK"));
            game.StepUntilScreen(SceneLogin.PATH);
        }
        var login = game.Scene<SceneLogin>();
        // The button is disabled while the screen tries to restore a session, so the click has to
        // wait for it.
        game.StepUntil(() => login.ButtonLoginWithAnony.Interactable, "the sign-in buttons");
        game.Click(StartupHarness.On("login", "ButtonLogins/ButtonLoginWithAnony"));
        game.StepUntil(() => login.IsReady, "the start button");
        game.CloseAllPopups();
    }
}
