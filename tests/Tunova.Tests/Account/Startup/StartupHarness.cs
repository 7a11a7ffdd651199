using System.Diagnostics;
using Tunova.Analytics;
using Tunova.Engine;
using Tunova.Engine.Audio;
using Tunova.Engine.Headless;
using Tunova.Engine.Input;
using Tunova.Engine.Preferences;
using Tunova.Guides;
using Tunova.Login;
using Tunova.Scenes;
using Tunova.Tests.Localization;
using Tunova.Tests.Shell;
using Tunova.Tests.Shell.WebView;
using Tunova.UI;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.Tests.Account.Startup;

/// <summary>
/// The game started as the desktop starts it, on the headless host against a real service: the start-up screens
/// registered, and probes at the paths other screens will fill (home, play, calibration, walkthrough). Frames of
/// 1/60 s; requests run on the real HTTP client, so waiting steps frames until a condition holds.
/// </summary>
internal sealed class StartupHarness : IDisposable
{
    public const string HOME = "scene/home2";
    public const string PLAY = "scene/play";

    private static readonly TimeSpan PATIENCE = TimeSpan.FromSeconds(30);

    private readonly RecordingBrowser browser = new();

    /// <param name="address">The service's base address.</param>
    /// <param name="preferences">The device's stored settings; a fresh English device by default.</param>
    /// <param name="start">The first screen; the autoplay start-up needs <paramref name="register"/> to put it there.</param>
    /// <param name="audio">The sound output the shell ticks; screens that <paramref name="register"/> adds play on the same one.</param>
    /// <param name="toService">Send the analytics to the service too, as the desktop does, besides recording them.</param>
    public StartupHarness(string address, MemoryPreferences? preferences = null, string start = SceneLoading.PATH, Action<HeadlessHost>? register = null,
        SilentAudioDevice? audio = null, bool toService = false)
    {
        Audio = audio ?? new SilentAudioDevice();
        Preferences = preferences ?? ShellHarness.English();
        CacheRoot = Directory.CreateTempSubdirectory("tunova-startup-cache-").FullName;
        AmplitudeManager.Reset();
        WebApi.ClearSession();
        WebApi.Config.Value = null;
        WebApi.API_PREFIX = address;
        WebApi.CacheRoot = CacheRoot;
        WebLog.Logger = Logger;
        LoginHelper.Preferences = Preferences;
        Global.Browser = browser;

        Host = new HeadlessHost(font: ShellFonts.Font);
        var resources = Host.Loop.Resources;
        StartupScreens.Register(resources);
        ShellHarness.Screen(resources, Journal, HOME);
        ShellHarness.Screen(resources, Journal, PLAY);
        resources.Register<Popup>(Constants.PATH_POPUP_SYNC, () => new ProbePopup("sync2", Journal));
        resources.Register<Popup>(PopupIngameTutorial.PATH, () => new PopupIngameTutorial());
        resources.Register<Popup>(PopupIngameTutorial.ALERT_PATH, () => new PopupAlert());
        register?.Invoke(Host);
        App = TunovaApp.Create(Host.Loop, Audio, Preferences, toService ? new ServiceAnalytics(Analytics) : Analytics, Logger, start);
    }

    public HeadlessHost Host { get; }

    public TunovaApp App { get; }

    public SilentAudioDevice Audio { get; }

    public MemoryPreferences Preferences { get; }

    public RecordingLogger Logger { get; } = new();

    public RecordingAnalytics Analytics { get; } = new();

    /// <summary>What the probe screens and popups went through, in order.</summary>
    public List<string> Journal { get; } = [];

    /// <summary>The pages handed to the system browser.</summary>
    public List<Uri> Opened => browser.Opened;

    public string CacheRoot { get; }

    public string? CurrentPath => App.SceneManager.CurrentPath;

    /// <summary>The view path of a part of the screen named <paramref name="scene"/> ("login", …).</summary>
    public static string On(string scene, string part) => $"Panel/SceneManager/{scene}/{part}";

    /// <summary>The view path of a part of the popup named <paramref name="popup"/> ("alert", …).</summary>
    public static string InPopup(string popup, string part) => $"PopupManager/{popup}/{part}";

    public T Scene<T>() where T : Scene => Assert.IsType<T>(SceneManager.GetCurrentScene());

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails saying <paramref name="what"/> did not happen.</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > PATIENCE)
            {
                Assert.Fail($"{what} did not happen; log: {string.Join(" | ", Logger.Entries.Select(e => e.Message))}");
            }
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps until the screen at <paramref name="path"/> is current.</summary>
    public void StepUntilScreen(string path) => StepUntil(() => CurrentPath == path, $"the screen \"{path}\"");

    public void Click(string path) => Host.Click(path);

    /// <summary>Skips the walkthrough to its end and confirms its closing alert.</summary>
    public void SkipTutorial()
    {
        Click(InPopup("ingametutorial", "ButtonSkip"));
        Click(InPopup("alertTutorial", "Card/ButtonOK"));
    }

    /// <summary>Closes whatever popups the screens opened (the calibration offer, say), for a frame.</summary>
    public void CloseAllPopups()
    {
        PopupManager.CloseAll();
        Host.Step();
    }

    public void PressBack() => Host.Press(Key.Escape);

    /// <summary>Whether the game asked to quit: a quitting loop returns from its run before a frame.</summary>
    public bool AskedToQuit()
    {
        var before = Host.Loop.Clock.FrameCount;
        Host.Loop.Tickers.Add(new CloseAfter(Host, 30));
        Host.Loop.Run();
        return Host.Loop.Clock.FrameCount == before;
    }

    public void Dispose()
    {
        Directory.Delete(CacheRoot, recursive: true);
    }

    // Ends a run that would otherwise go on for ever.
    private sealed class CloseAfter(HeadlessHost host, int frames) : IFrameTicker
    {
        private int left = frames;

        public void Update(float elapsedTime)
        {
            if (--left <= 0)
            {
                host.Backend.ShouldClose = true;
            }
        }
    }
}
