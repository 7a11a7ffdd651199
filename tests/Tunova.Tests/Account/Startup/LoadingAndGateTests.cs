/*
 * Drives the loading and sign-in screens through a stopped service, a late or failed start,
 * maintenance and a minimum version. The tests step frames until a screen or an alert shows, then
 * read the alert's text and click its OK button. Some of them change process-wide statics
 * (WebApiHost.ServiceStart, BuildSettings.Current) before building the harness, and a Restore puts
 * those back when the test ends.
 */
using Tunova.Engine.Preferences;
using Tunova.Scenes;
using Tunova.Tests.Shell;
using Tunova.UI;
using Tunova.Web.Api;

namespace Tunova.Tests.Account.Startup;

/// <summary>What the loading and sign-in screens do when the service is gone, closed for maintenance or newer than the game.</summary>
public sealed class LoadingAndGateTests
{
    private readonly GameServices services = new GameServices().Use();

    [Fact]
    public async Task WithTheServiceStoppedTheLoadingScreenSaysSoAndItsOkQuits()
    {
        var service = await StartupService.StartAsync();
        var address = service.Address;
        // The address is copied before the service stops, so the game gets a well-formed address
        // at which that service no longer answers.
        await service.DisposeAsync();
        using var game = new StartupHarness(address);

        game.StepUntil(() => PopupManager.Contains<PopupAlert>(), "the configuration alert");

        Assert.Equal(SceneLoading.PATH, game.CurrentPath);
        Assert.Equal(SceneManager.L["ui.win.ingame.error.failedToLoadPattern"], game.Host.TextOf(StartupHarness.InPopup("alert", "Card/Content")));
        Assert.Contains(game.Logger.Entries, e => e.Message == "failed to load config");
        game.Click(StartupHarness.InPopup("alert", "Card/ButtonOK"));
        // AskedToQuit runs the loop, so it comes after the click; a game still running would get
        // through frames and give false.
        Assert.True(game.AskedToQuit());
    }

    [Fact]
    public async Task TheLoadingScreenShowsWhileTheServiceStartsAndGoesOnOnceItIsUp()
    {
        await using var service = await StartupService.StartAsync();
        var start = new TaskCompletionSource<string>();
        // The unfinished task holds the loading screen until the test sets its result. Locals are
        // disposed in reverse order: the harness first, then this static is cleared, then the
        // service stops.
        WebApiHost.ServiceStart = start.Task;
        using var reset = new Restore(() => WebApiHost.ServiceStart = null);
        using var game = new StartupHarness("http://127.0.0.1:9/");

        // Thirty frames are half a second of game time, in which waiting must neither change the
        // screen nor raise the alert.
        for (var frame = 0; frame < 30; frame++) game.Host.Step();
        Assert.Equal(SceneLoading.PATH, game.CurrentPath);
        Assert.False(PopupManager.Contains<PopupAlert>());
        start.SetResult(service.Address);

        game.StepUntilScreen(ScenePolicy.PATH);
        // The harness had put its own address here, so equality shows that the task's result
        // replaced it.
        Assert.Equal(service.Address, WebApi.API_PREFIX);
    }

    [Fact]
    public void AServiceThatFailsToStartShowsTheConfigurationAlert()
    {
        // The task has failed before the first frame, so no service is needed.
        WebApiHost.ServiceStart = Task.FromException<string>(new IOException("disk full"));
        using var reset = new Restore(() => WebApiHost.ServiceStart = null);
        using var game = new StartupHarness("http://127.0.0.1:9/");

        game.StepUntil(() => PopupManager.Contains<PopupAlert>(), "the configuration alert");

        Assert.Equal(SceneManager.L["ui.win.ingame.error.failedToLoadPattern"], game.Host.TextOf(StartupHarness.InPopup("alert", "Card/Content")));
    }

    [Fact]
    public async Task MaintenanceShowsTheServiceMessageOverTheNextScreen()
    {
        await using var service = await StartupService.StartAsync(new() { ["Tunova:MaintenanceMessage"] = "Back at noon." });
        using var game = new StartupHarness(service.Address);

        // Maintenance does not hold the game on the loading screen: the policy screen is reached
        // and the alert lies over it.
        game.StepUntilScreen(ScenePolicy.PATH);

        Assert.Equal("Back at noon.", game.Host.TextOf(StartupHarness.InPopup("alert", "Card/Content")));
        game.Click(StartupHarness.InPopup("alert", "Card/ButtonOK"));
        Assert.True(game.AskedToQuit());
    }

    /// <summary>
    /// The rows lie one apart across the gate: a minimum of 10070 still lets this build start,
    /// 10071 turns it away.
    /// </summary>
    [Theory]
    [InlineData(10070, true)]
    [InlineData(10071, false)]
    public async Task TheSignInScreenLetsOnlySupportedVersionsStart(int minVersion, bool starts)
    {
        await using var service = await StartupService.StartAsync(new() { ["Tunova:MinVersion"] = minVersion.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        var device = ShellHarness.English();
        // Stored before launch, so that loading leads to the sign-in screen and not to the policy.
        device.SetInt("PolicyAccepted", 1);
        device.SetInt("GuideTrack", 1);
        var saved = BuildSettings.Current;
        BuildSettings.Current = saved with { StorePageUrl = "https://tunova.example/download" };
        using var game = new StartupHarness(service.Address, device);
        using var restore = new Restore(() => BuildSettings.Current = saved);
        game.StepUntilScreen(SceneLogin.PATH);
        var login = game.Scene<SceneLogin>();
        game.StepUntil(() => login.ButtonLoginWithAnony.Interactable, "the sign-in buttons");

        game.Click(StartupHarness.On("login", "ButtonLogins/ButtonLoginWithAnony"));
        // Waiting for either outcome lets a wrong answer fail at the assertions below, not after
        // the full patience of StepUntil.
        game.StepUntil(() => login.IsReady || PopupManager.Contains<PopupAlert>(), "the answer of the version gate");

        Assert.Equal(starts, login.IsReady);
        Assert.Equal(!starts, PopupManager.Contains<PopupAlert>());
        if (!starts)
        {
            Assert.Equal(SceneManager.L["ui.win.login.notSupportedVersion"], game.Host.TextOf(StartupHarness.InPopup("alert", "Card/Content")));
            game.Click(StartupHarness.InPopup("alert", "Card/ButtonOK"));
            Assert.Equal("https://tunova.example/download", Assert.Single(game.Opened).AbsoluteUri);
        }
    }

    /// <summary>
    /// Runs the given action on dispose, so a static is put back even when an assertion throws.
    /// </summary>
    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
