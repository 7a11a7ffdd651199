using Tunova.Analytics;
using Tunova.Engine.Audio;
using Tunova.Engine.Headless;
using Tunova.Engine.Input;
using Tunova.Engine.Preferences;
using Tunova.Engine.Views;
using Tunova.Ingame;
using Tunova.Login;
using Tunova.Scenes;
using Tunova.Tests.Localization;
using Tunova.Tests.Shell;
using Tunova.UI;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.Tests.Play.Screen;

/// <summary>
/// The real shell with the play screen on the headless host, signed in as a new player of the real service: frames
/// of 1/60 s, lane keys D F J K, a silent audio device whose positions follow the frame clock.
/// </summary>
internal sealed class PlayHarness : IDisposable
{
    public const string START = "scene/start";
    public const string DEAD_SERVICE = "http://127.0.0.1:9/";

    private readonly RecordingLogger engineLog = new();
    private readonly string cacheRoot = Directory.CreateTempSubdirectory("tunova-play-").FullName;

    /// <param name="frameTime">Seconds a frame lasts; 1/60 s unless a test draws slower.</param>
    public PlayHarness(PlayService service, int level = 2, MemoryPreferences? preferences = null, float frameTime = 1f / 60f)
    {
        Service = service;
        Engine.Log.Use(engineLog);
        Host = new HeadlessHost(new Engine.EngineConfig { HeadlessFrameTime = frameTime }, ShellFonts.Font);
        Preferences = preferences ?? ShellHarness.English();
        Host.Loop.Resources.Register<Scene>(START, () => new ProbeScene("start", Journal));
        PlayScreens.Register(Host.Loop.Resources, Audio, Preferences);
        CatalogueTemplates.Register(Host.Loop.Resources);
        AmplitudeManager.Reset();
        ResourcePool.Clear();
        App = TunovaApp.Create(Host.Loop, Audio, Preferences, Analytics, Logger, START);

        WebLog.Logger = Logger;
        WebApi.API_PREFIX = service.BaseUrl;
        WebApi.Runner = new ViewRoutineRunner(Host.Root.Add(new View("_webApi")));
        WebApi.CacheRoot = cacheRoot;
        WebApiHelper.AudioDevice = Audio;
        SignIn(level);
    }

    public PlayService Service { get; }

    public HeadlessHost Host { get; }

    public SilentAudioDevice Audio { get; } = new();

    public MemoryPreferences Preferences { get; }

    public RecordingLogger Logger { get; } = new();

    public RecordingAnalytics Analytics { get; } = new();

    public List<string> Journal { get; } = [];

    /// <summary>What the web client and the shell logged, and the engine's log lines, as the operator reads them.</summary>
    public List<string> Logs => [.. Logger.Entries.Select(e => e.Message), .. engineLog.Entries.Select(e => e.Message)];

    public TunovaApp App { get; }

    public long UserId => WebApi.UserInfo.Value!.UserID;

    public Scene? Current => SceneManager.GetCurrentScene();

    public ScenePlay Play => Current as ScenePlay ?? throw new InvalidOperationException($"the current screen is {Current}, not the play screen");

    /// <summary>The texts of the open popups, topmost last.</summary>
    public List<string> PopupTexts => App.PopupManager.Children.OfType<PopupDialog>().Where(p => !p.IsClosed).Select(p => p.TextContent.Value).ToList();

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps frames until <paramref name="done"/> holds, letting the service answer in between; a hang fails the test.</summary>
    public void RunUntil(Func<bool> done, string what)
    {
        var limit = DateTime.UtcNow.AddSeconds(30);
        while (!done())
        {
            if (DateTime.UtcNow >= limit)
            {
                Assert.Fail($"timed out waiting until {what} [{Current}; {string.Join(" | ", PopupTexts)}]\n{string.Join("\n", Logs.TakeLast(12))}");
            }
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Opens the play screen on a track of the catalogue and waits until it has loaded.</summary>
    public ScenePlay StartPlay(string key, int difficulty = 1, bool testMode = false, bool waitReady = true, bool showAd = false, bool tutorial = false)
    {
        var args = new Dictionary<string, object?>
        {
            ["track_id"] = Service.ProductId(key),
            ["difficulty"] = difficulty,
            ["from_artist"] = false,
            ["show_ad"] = showAd,
            ["reward_ad"] = false,
        };
        if (testMode)
        {
            args["test_mode"] = true;
        }
        if (tutorial)
        {
            args["tutorial"] = true;
        }
        App.SceneManager.Load(ScenePlay.PATH, args);
        var play = Play;
        if (waitReady)
        {
            RunUntil(() => (play.CurrentStatus & ScenePlay.READY_MASK) == ScenePlay.READY_MASK, "the play has loaded");
        }
        return play;
    }

    /// <summary>Steps until the play clock will pass <paramref name="time"/> in the next frame.</summary>
    public void StepUntilClock(float time) => LaneKeyPlayer.StepUntilClock(Host, Play, time, RunUntil);

    /// <summary>Plays every note of the catalogue's chart with the lane keys: each tap on its time, each hold to its end.</summary>
    public void PlayChartByKeys() => LaneKeyPlayer.Play(Host, Play, PlayCatalogue.NOTES, RunUntil);

    /// <summary>Clicks the button at a path under the play screen.</summary>
    public void Click(string path) => Host.Click(Play.Find(path)!.CanvasRect.Center);

    /// <summary>Answers the topmost yes/no question.</summary>
    public void Answer(bool yes)
    {
        var dialog = App.PopupManager.Children.OfType<PopupYesNo>().Last(p => !p.IsClosed);
        Host.Click((yes ? dialog.ButtonYes : dialog.ButtonNo).CanvasRect.Center);
    }

    /// <summary>Closes the topmost alert with its button.</summary>
    public void ConfirmAlert()
    {
        var alert = App.PopupManager.Children.OfType<PopupAlert>().Last(p => !p.IsClosed);
        Host.Click(alert.ButtonOK.CanvasRect.Center);
    }

    public void Dispose()
    {
        ResourcePool.Clear();
        Directory.Delete(cacheRoot, recursive: true);
    }

    // Signs in as a new anonymous player, as the start-up screens do, and sets the level the test wants.
    private void SignIn(int level)
    {
        string? token = null;
        WebApi.GetToken(response => token = response?.Token ?? "", SocialPlatform.Anony, Guid.NewGuid().ToString("D"));
        RunUntil(() => token != null, "signed in");
        Assert.False(string.IsNullOrEmpty(token), "the service refused the sign-in");
        WebApi.AccessToken = token;

        var answers = 0;
        WebApi.RefreshConfig(_ => answers++, SceneManager.L);
        WebApi.RefreshUserInfo(_ => answers++);
        WebApi.RefreshCurrency();
        WebApi.RefreshUserProperty(_ => answers++);
        RunUntil(() => answers == 3 && WebApi.Currency.Value != null, "the player's records arrived");
        Assert.NotNull(WebApi.UserInfo.Value);
        Assert.True(AmplitudeManager.SetUser(WebApi.UserProperty.Value!));
        WebApi.UserInfo.Value!.Level = level;
    }
}
