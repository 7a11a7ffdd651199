using Microsoft.Extensions.Logging;
using Tunova.Analytics;
using Tunova.Engine;
using Tunova.Engine.Audio;
using Tunova.Engine.Graphics;
using Tunova.Engine.Preferences;
using Tunova.Engine.Resources;
using Tunova.Engine.Views;
using Tunova.UserConfig;

namespace Tunova.UI;

/// <summary>
/// Starts the game on a frame loop the same way in the desktop window and in headless tests: settings over the
/// preferences store, the analytics client, the shell's templates in the loop's registry, the root views (background, safe-area panel with
/// the screens and bars, popup root, radial wipe), the audio device's tick, and the scene manager as the loop's
/// content, started on <c>SceneInitPath</c>.
/// </summary>
public sealed class TunovaApp
{
    private TunovaApp(FrameLoop loop, SceneManager sceneManager, PopupManager popupManager, MenuBar menuBar)
    {
        Loop = loop;
        SceneManager = sceneManager;
        PopupManager = popupManager;
        MenuBar = menuBar;
    }

    public FrameLoop Loop { get; }

    public SceneManager SceneManager { get; }

    public PopupManager PopupManager { get; }

    public MenuBar MenuBar { get; }

    /// <summary>
    /// Builds and starts the shell. Templates already registered at a path (a screen of a later part, a test's own
    /// sound) are kept; the shell only fills the paths still free. Call it once per loop, on the frame thread,
    /// after registering the screens, so that the first one can load.
    /// </summary>
    /// <param name="loop">The frame loop whose root, registry and content the shell takes.</param>
    /// <param name="audio">The sound output; <see cref="SilentAudioDevice"/> where there is none. The shell ticks it every frame: tick it nowhere else.</param>
    /// <param name="preferences">The persistent store behind <see cref="UserConfigs"/>.</param>
    /// <param name="analytics">Where analytics go; initialised once, with the key of the service in use.</param>
    /// <param name="logger">Where the shell's error lines go.</param>
    /// <param name="sceneInitPath">The first screen.</param>
    /// <param name="vibration">The vibration motor; none on a desktop.</param>
    public static TunovaApp Create(FrameLoop loop, IAudioDevice audio, IPreferences preferences, IAnalyticsClient analytics, ILogger logger,
        string sceneInitPath = "scene/loading", IVibrationDevice? vibration = null)
    {
        UserConfigs.Init(preferences);
        AmplitudeManager.Client = analytics;
        RegisterTemplates(loop.Resources, audio);
        loop.Tickers.Add(audio);

        var root = loop.Root;
        root.Add(new Image("Background") { Color = ShellTheme.BACKGROUND, RaycastTarget = false }).Stretch();
        var panel = root.Add(new View("Panel"));
        panel.Stretch();
        var menuBar = new MenuBar();
        var challengeBlinder = new Image("ChallengeBlinder") { Color = ShellTheme.BLINDER };
        challengeBlinder.Stretch();
        challengeBlinder.SetActive(false);
        var radial = new Image("Radial")
        {
            Color = ShellTheme.BACKGROUND,
            RaycastTarget = false,
            Material = new Material(Material.RADIAL_WIPE_SHADER),
        };
        radial.Stretch();
        var sceneManager = new SceneManager(loop, audio, logger)
        {
            Indicator = menuBar,
            Panel = panel,
            ImageRadial = radial,
            ChallengeBlinder = challengeBlinder,
            SceneInitPath = sceneInitPath,
            VibrationDevice = vibration,
        };
        panel.Add(sceneManager);
        panel.Add(challengeBlinder);
        panel.Add(menuBar);
        var popupManager = root.Add(new PopupManager(loop.Resources, sceneManager));
        root.Add(radial);

        loop.Content = sceneManager;
        sceneManager.Start();
        return new TunovaApp(loop, sceneManager, popupManager, menuBar);
    }

    private static void RegisterTemplates(ResourceRegistry resources, IAudioDevice audio)
    {
        RegisterIfFree(resources, PopupAlert.PATH, () => new PopupAlert());
        RegisterIfFree(resources, PopupYesNo.PATH, () => new PopupYesNo());
        RegisterIfFree(resources, PopupWebView.PATH, () => new PopupWebView());
        RegisterClip(resources, audio, Constants.SFX_PATH_BUTTON, ShellSounds.ButtonClick);
        RegisterClip(resources, audio, Constants.SFX_PATH_PLAYBTN, ShellSounds.ButtonPlay);
        RegisterClip(resources, audio, Constants.BGM_PATH_DEFAULT, ShellSounds.MenuMusic);
        RegisterClip(resources, audio, Constants.BGM_PATH_LOGIN, ShellSounds.LoginMusic);
    }

    // A clip is made on its first load and shared by every later one; the shell keeps it for the app's life.
    private static void RegisterClip(ResourceRegistry resources, IAudioDevice audio, string path, Func<PcmAudio> make)
    {
        var clip = new Lazy<IAudioClip>(() => audio.CreateClip(make(), path));
        RegisterIfFree(resources, path, () => clip.Value);
    }

    private static void RegisterIfFree<T>(ResourceRegistry resources, string path, Func<T> factory) where T : class
    {
        if (!resources.Contains(path))
        {
            resources.Register(path, factory);
        }
    }
}
