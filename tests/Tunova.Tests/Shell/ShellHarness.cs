using Tunova.Analytics;
using Tunova.Engine.Audio;
using Tunova.Engine.Headless;
using Tunova.Engine.Input;
using Tunova.Engine.Preferences;
using Tunova.Engine.Resources;
using Tunova.Scenes;
using Tunova.Tests.Localization;
using Tunova.UI;

namespace Tunova.Tests.Shell;

/// <summary>
/// The real shell on the headless host: test screens registered first, then the app started on the first of them;
/// frames of 1/60 s; what the shell logs is kept.
/// </summary>
internal sealed class ShellHarness
{
    public const string START = "scene/start";

    /// <param name="register">Registers the test's screens and popups before the shell starts.</param>
    /// <param name="preferences">Stored settings to start with; English by default.</param>
    public ShellHarness(Action<ResourceRegistry, List<string>>? register = null, MemoryPreferences? preferences = null, string start = START)
    {
        Host = new HeadlessHost(font: ShellFonts.Font);
        Resources.Register<Scene>(START, () => new ProbeScene("start", Journal));
        register?.Invoke(Resources, Journal);
        Preferences = preferences ?? English();
        AmplitudeManager.Reset();
        App = TunovaApp.Create(Host.Loop, Audio, Preferences, Analytics, Logger, start);
    }

    public HeadlessHost Host { get; }

    public ResourceRegistry Resources => Host.Loop.Resources;

    public List<string> Journal { get; } = [];

    public RecordingLogger Logger { get; } = new();

    public SilentAudioDevice Audio { get; } = new();

    public RecordingAnalytics Analytics { get; } = new();

    public MemoryPreferences Preferences { get; }

    public TunovaApp App { get; }

    public SceneManager Manager => App.SceneManager;

    /// <summary>The messages logged so far.</summary>
    public List<string> Log => [.. Logger.Entries.Select(e => e.Message)];

    public Scene? Current => SceneManager.GetCurrentScene();

    public void Step(int frames = 1) => Host.Step(frames);

    public void Load(string path, Dictionary<string, object?>? args = null) => Manager.Load(path, args);

    public void PressBack() => Host.Press(Key.Escape);

    public static MemoryPreferences English()
    {
        var preferences = new MemoryPreferences();
        preferences.SetString("Language", "en");
        return preferences;
    }

    /// <summary>Registers a probe screen under <paramref name="path"/>, labelled by its last part.</summary>
    public static void Screen(ResourceRegistry resources, List<string> journal, string path, SceneFlags flags = SceneFlags.PlayBGM) =>
        resources.Register<Scene>(path, () => new ProbeScene(path[(path.LastIndexOf('/') + 1)..], journal, flags));
}
