using Tunova.Analytics;
using Tunova.Engine.Views;
using Tunova.Ingame;
using Tunova.Login;
using Tunova.Scenes;
using Tunova.Server.Tests.Support;
using Tunova.Tests.Localization;
using Tunova.Tests.Resources;
using Tunova.Tests.Shell;
using Tunova.UI;
using Tunova.UserConfig;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.Tests.Catalogue;

/// <summary>
/// The real shell with the catalogue's screens on the headless host, joined to a real service on loopback with the
/// service tests' small catalogue, and a fresh anonymous player signed in through the game's own web client. The
/// shop and the play screen are probe screens and the settings a probe popup, so that a jump to them can be seen.
/// </summary>
internal sealed class CatalogueHarness : IAsyncDisposable
{
    public const string SHOP = "scene/itemshopvyn2";

    public const string PLAY = "scene/play";

    private CatalogueHarness(TestService service, ShellHarness shell, string cacheRoot)
    {
        Service = service;
        Shell = shell;
        CacheRoot = cacheRoot;
    }

    public TestService Service { get; }

    public ShellHarness Shell { get; }

    public string CacheRoot { get; }

    /// <summary>Track IDs by title.</summary>
    public Dictionary<string, long> Tracks { get; } = [];

    public long TutorialId => Tracks["First Steps"];

    public RecordingLogger WebLogger { get; } = new();

    private bool serviceStopped;

    /// <summary>Stops the service for good, as a crash or a lost connection would.</summary>
    public async Task StopServiceAsync()
    {
        serviceStopped = true;
        await Service.DisposeAsync();
    }

    /// <param name="settings">Service settings over the defaults ("Tunova:StartingVyn", "Tunova:ExpFactor").</param>
    /// <param name="catalogue">The service's catalogue; the small test catalogue when null.</param>
    /// <param name="configure">Extra set-up of the service (a middleware that records requests, say).</param>
    /// <param name="accountScreens">The real settings, profile and level ladder instead of a probe settings popup.</param>
    public static async Task<CatalogueHarness> StartAsync(Dictionary<string, string?>? settings = null, Func<string, Server.Demo.DemoCatalogue>? catalogue = null,
        Action<Microsoft.AspNetCore.Builder.WebApplicationBuilder>? configure = null, bool accountScreens = false)
    {
        var service = await TestService.StartAsync(catalogue, settings, configure);
        var shell = new ShellHarness((resources, journal) =>
        {
            CatalogueTemplates.Register(resources);
            ShellHarness.Screen(resources, journal, SHOP);
            ShellHarness.Screen(resources, journal, PLAY);
            if (accountScreens)
            {
                AccountTemplates.Register(resources);
                resources.Register(PopupCoupon.PATH, () => new PopupCoupon());
            }
            else
            {
                resources.Register<Popup>(MenuBar.PATH_POPUP_OPTIONS, () => new ProbePopup("options", journal));
            }
        });
        var cacheRoot = Directory.CreateTempSubdirectory("tunova-catalogue-").FullName;
        var harness = new CatalogueHarness(service, shell, cacheRoot);
        harness.SignIn();
        return harness;
    }

    public Engine.Headless.HeadlessHost Host => Shell.Host;

    public Scene? Current => Shell.Current;

    /// <summary>The open popups, bottom first.</summary>
    public IReadOnlyList<Popup> Popups => Shell.App.PopupManager.Children.OfType<Popup>().Where(p => !p.IsClosed).ToList();

    public T? Popup<T>() where T : Popup => Popups.OfType<T>().LastOrDefault();

    /// <summary>Steps frames until the condition holds; answers take real time on loopback.</summary>
    public void StepUntil(Func<bool> done) => RealTime.StepUntil(() => Host.Step(), done);

    /// <summary>Steps frames for a while of real time, for answers that should not change anything.</summary>
    public void StepFor(TimeSpan time)
    {
        var end = DateTime.UtcNow + time;
        StepUntil(() => DateTime.UtcNow >= end);
    }

    /// <summary>Opens a track's page the way a card does and waits until it shows.</summary>
    public PopupTrack2 OpenTrack(string title, int difficulty = 0)
    {
        Global.ShowTrackPopup(Tracks[title], false, difficulty, true, null, null);
        StepUntil(() => Popup<PopupTrack2>() is { GroupBase.ActiveSelf: true });
        return Popup<PopupTrack2>()!;
    }

    /// <summary>Plays the tutorial's easy chart to a full combo through the service and returns the result and its answer.</summary>
    public (IIngameResultReadOnly Result, WebApiPlayEnd.Response Answer) PlayTutorial()
    {
        var play = SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0);
        WebApiPlayStart.Response? start = null;
        WebApi.PlayStart(answer => start = answer, TutorialId, 0);
        StepUntil(() => start != null);
        WebApiPlayEnd.Response? end = null;
        WebApi.PlayEnd(answer => end = answer, start!.PlayStartID, TutorialId, 0, play.TotalScore, 0, play.IsFullCombo, play.HitCounts,
            8f, 0, 1000, play.Log, false);
        StepUntil(() => end != null);
        var result = new IngameResult
        {
            BaseScore = play.TotalScore,
            HitCountPerfect = play.HitCounts[0],
            HitCountGreat = play.HitCounts[1],
            HitCountGood = play.HitCounts[2],
            HitCountBad = play.HitCounts[3],
            MissCount = play.HitCounts[4],
            MaxCombo = play.HitCounts[0] + play.HitCounts[1] + play.HitCounts[2],
            IsCompleted = true,
        };
        return (result, end!);
    }

    public async ValueTask DisposeAsync()
    {
        Host.Root.Destroy();
        ResourcePool.Clear();
        if (!serviceStopped)
        {
            await Service.DisposeAsync();
        }
        Directory.Delete(CacheRoot, recursive: true);
    }

    private void SignIn()
    {
        WebApi.API_PREFIX = Service.BaseAddress.AbsoluteUri;
        WebApi.Runner = new ViewRoutineRunner(Host.Root.Add(new View("_webApi")));
        WebApi.CacheRoot = CacheRoot;
        WebApiHelper.AudioDevice = Shell.Audio;
        WebLog.Logger = WebLogger;
        LoginHelper.Preferences = Shell.Preferences;
        ResourcePool.Clear();
        UserConfigs.GuideTrack.Value = true;
        UserConfigs.ChallengeGuided.Value = true;

        var configured = false;
        WebApi.RefreshConfig(_ => configured = true, SceneManager.L);
        StepUntil(() => configured);
        Assert.NotNull(WebApi.Config.Value);
        bool? signedIn = null;
        LoginHelper.GetToken(ok => signedIn = ok, SocialPlatform.Anony, Guid.NewGuid().ToString());
        StepUntil(() => signedIn != null);
        Assert.True(signedIn);
        WebApi.AccessToken = UserConfigs.AccountToken.Value;
        var records = 0;
        WebApi.RefreshUserInfo(ok => records += ok ? 1 : 100);
        WebApi.RefreshUserProperty(ok => records += ok ? 1 : 100);
        WebApi.RefreshCurrency();
        StepUntil(() => records >= 2 && WebApi.Currency.Value != null);
        Assert.Equal(2, records);

        AmplitudeManager.Reset();
        AmplitudeManager.Client = new JsonLinesAnalytics(Path.Combine(CacheRoot, "analytics"));
        AmplitudeManager.Init("test-key");
        Assert.True(AmplitudeManager.SetUser(WebApi.UserProperty.Value!));

        WebApiNewTracks.Response? all = null;
        WebApi.NewTracks(answer => all = answer, all: true);
        StepUntil(() => all != null);
        foreach (var track in all!.Tracks)
        {
            Tracks[track.Title] = track.ID;
        }
    }
}
