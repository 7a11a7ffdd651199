using System.Numerics;
using Microsoft.Extensions.Logging;
using R3;
using Tunova.Analytics;
using Tunova.Engine;
using Tunova.Engine.Audio;
using Tunova.Engine.Graphics;
using Tunova.Engine.Reactive;
using Tunova.Engine.Views;
using Tunova.Scenes;
using Tunova.UserConfig;

namespace Tunova.UI;

/// <summary>
/// The app's root: shows one screen at a time by resource path and keeps the screen before it alive for a fast return,
/// runs the radial wipe, keeps the status and menu bars in step with the screen's <see cref="SceneFlags"/>, and plays
/// the menu music and button sounds. Everything runs on the frame thread; <see cref="Step"/> is the frame loop's
/// content step. The static members act on <see cref="Singleton"/>.
/// </summary>
public sealed partial class SceneManager : View, IFrameStep
{
    private static State S => GameServices.Current.Shell;

    private readonly FrameLoop loop;
    private readonly ILogger logger;
    private Scene? currentScene;
    private Scene? prevScene;
    private string? curPath;
    private IDictionary<string, object?>? curArgs;
    private string? prvPath;
    private IDictionary<string, object?>? prvArgs;
    private SceneFlags prevFlags;
    private Material radialMat = new(Material.RADIAL_WIPE_SHADER);

    /// <param name="loop">The loop whose resources, input and window this manager uses.</param>
    /// <param name="audio">The device the music and sound players are made on.</param>
    /// <param name="logger">Where error lines go.</param>
    public SceneManager(FrameLoop loop, IAudioDevice audio, ILogger logger)
        : base("SceneManager")
    {
        this.loop = loop;
        this.audio = audio;
        this.logger = logger;
        Stretch();
    }

    /// <summary>The one manager, set when it starts.</summary>
    public static SceneManager? Singleton { get => S.Singleton; private set => S.Singleton = value; }

    /// <summary>The app's text table, built from the built-in document when the manager starts.</summary>
    public static Localization2 L { get => S.L ?? throw new InvalidOperationException("the scene manager has not started"); private set => S.L = value; }

    /// <summary>Makes <paramref name="code"/> the language of the texts read from now on, and the direction of every text drawn.</summary>
    public static void SetLanguage(string code)
    {
        L.Language = code;
        if (Singleton?.Root is { } root)
        {
            root.RightToLeft = Localization2.IsRightToLeft(code);
        }
    }

    /// <summary>Whether the topmost popup hides the status bar; written by the popup root every frame.</summary>
    public static ReactiveProperty<bool> HideIndecator { get => S.HideIndecator; private set => S.HideIndecator = value; }

    /// <summary>Path of the first screen.</summary>
    public string SceneInitPath { get; init; } = "scene/loading";

    /// <summary>The shell's bars.</summary>
    public required MenuBar Indicator { get; init; }

    /// <summary>The area inset for the display's safe area; this manager and the bars live in it.</summary>
    public required View Panel { get; init; }

    /// <summary>The image that draws the radial wipe over everything.</summary>
    public required Image ImageRadial { get; init; }

    /// <summary>An overlay over the screens that the home screen shows and hides.</summary>
    public View? ChallengeBlinder { get; init; }

    /// <summary>The platform's vibration motor handed to <see cref="Vibrator"/> at start; none on a desktop.</summary>
    public IVibrationDevice? VibrationDevice { get; init; }

    /// <summary>The path of the current screen, or null before the first one loaded.</summary>
    public string? CurrentPath => curPath;

    /// <summary>
    /// The start-up steps, once, when the views are in place: vibration, localization, analytics (its client set
    /// beforehand), players, the first screen, the subscriptions to the popups' wish to hide the status bar and to
    /// the music setting, and the wipe's own material.
    /// </summary>
    public void Start()
    {
        Singleton = this;
        S.IsRadialShown = false;
        S.Radial = 0;
        S.RadialAction = null;
        HideIndecator = new ReactiveProperty<bool>(false);

        Vibrator.Init(VibrationDevice);
        L = LocalizationLoader.LoadBuiltIn(logger);
        SetLanguage(UserConfigs.Language.Value);
        Indicator.Refresh();
        AmplitudeManager.Init(AmplitudeManager.KeyForServer());
        CreatePlayers();

        Load(SceneInitPath, null);

        HideIndecator.Subscribe(_ => RefreshIndecator(always: true)).AddTo(this);
        UserConfigs.PlayBgm.OnDataChangedAsObservable().Subscribe(value => MuteBgmPlayer(value == 0)).AddTo(this);
        MuteBgmPlayer(!UserConfigs.PlayBgm.Value);

        radialMat = new Material(ImageRadial.Material ?? new Material(Material.RADIAL_WIPE_SHADER));
        ImageRadial.Material = radialMat;
    }

    /// <summary>
    /// Shows the screen stored at <paramref name="path"/> with <paramref name="args"/> (may be null). A new path keeps
    /// the current screen deactivated behind the new one (dropping the one kept before); the current path again
    /// rebuilds the screen. A path without a template logs the error and changes nothing.
    /// </summary>
    public void Load(string path, IDictionary<string, object?>? args)
    {
        if (!loop.Resources.TryLoad<Scene>(path, out var scene, out _))
        {
            Assert(AssertType.SceneNotFound, path);
            Indicator.Highlight();
            return;
        }
        scene.Name = NameOf(path);
        scene.SetParent(this);

        if (currentScene != null)
        {
            try
            {
                currentScene.Closed();
            }
            catch (Exception e)
            {
                Assert(AssertType.ExceptionOccured, $"Exception occured from Closed : {e}");
            }
        }

        var isReload = path == curPath;
        if (isReload)
        {
            currentScene?.Destroy();
        }
        else
        {
            prevScene?.Destroy();
            prevScene = currentScene;
            prevScene?.SetActive(false);
        }

        currentScene = scene;
        scene.SceneManager = this;
        try
        {
            scene.Initiated(new SceneArguments(args));
        }
        catch (Exception e)
        {
            // The half-built screen stays current; the paths keep naming the screen before it.
            Assert(AssertType.ExceptionOccured, $"Exception occured from Initiated : {e}");
            Indicator.Highlight();
            return;
        }

        ApplyBgmFlag(scene);
        RefreshIndecator(always: false);
        if (!isReload)
        {
            prvPath = curPath;
            prvArgs = curArgs;
            curPath = path;
            curArgs = args;
        }
        Indicator.Highlight();
    }

    /// <summary>
    /// Returns to the kept screen exactly as it was left (no new <see cref="Scene.Initiated"/>); the current screen is
    /// destroyed without <see cref="Scene.Closed"/>. Without a kept screen it logs the error and changes nothing.
    /// </summary>
    public void LoadBack()
    {
        if (prevScene == null)
        {
            Assert(AssertType.SceneNotFound, "LoadBack without a kept screen");
            return;
        }
        currentScene?.Destroy();
        prevScene.SetActive(true);
        currentScene = prevScene;
        prevScene = null;
        curPath = prvPath;
        curArgs = prvArgs;
        ApplyBgmFlag(currentScene);
        RefreshIndecator(always: false);
        Indicator.Highlight();
    }

    /// <summary>Rebuilds the current screen from scratch with its arguments.</summary>
    public static void Refresh()
    {
        if (Singleton is { curPath: { } path } manager)
        {
            manager.Load(path, manager.curArgs);
        }
    }

    /// <summary>The current screen, or null.</summary>
    public static Scene? GetCurrentScene() => Singleton?.currentScene;

    /// <summary>Writes the error line "asserted (type) : text"; it changes nothing else.</summary>
    public void Assert(AssertType assertType, string? text) =>
        logger.LogError("asserted ({AssertType}) : {Text}", assertType, text ?? "");

    /// <summary>Starts closing the radial wipe; <paramref name="action"/> runs once it has closed.</summary>
    public static void ShowRadial(Action? action)
    {
        S.IsRadialShown = true;
        S.RadialAction = action;
    }

    /// <summary>Starts opening the radial wipe.</summary>
    public static void HideRadial() => S.IsRadialShown = false;

    /// <summary>Insets <see cref="Panel"/> by the display's safe area, in units of a canvas 720 wide.</summary>
    public static void ResetNotch()
    {
        if (Singleton is not { } manager)
        {
            return;
        }
        var (width, height) = manager.loop.Backend.WindowSize;
        var safe = manager.loop.Backend.SafeArea;
        var unitsPerPixel = manager.loop.Config.CanvasWidth / width;
        manager.Panel.OffsetMin = new Vector2(0, unitsPerPixel * safe.Y);
        manager.Panel.OffsetMax = new Vector2(0, -unitsPerPixel * (height - safe.YMax));
    }

    /// <summary>Asks the menu bar to refresh its texts and status bar.</summary>
    public void RefreshMenuBar() => Indicator.Refresh();

    /// <summary>The frame step: the current screen's frame, the wipe, and the bars.</summary>
    public void Step(float elapsedTime)
    {
        if (currentScene != null)
        {
            try
            {
                currentScene.EnterFrame(elapsedTime);
            }
            catch (Exception e)
            {
                Assert(AssertType.ExceptionOccured, $"Exception occured from EnterFrame : {e}");
            }
        }

        var direction = S.IsRadialShown ? 1 : -1;
        S.Radial = Math.Clamp(S.Radial + direction * Constants.RADIAL_SPEED * elapsedTime, 0, 1);
        if (S.RadialAction != null && S.IsRadialShown && S.Radial > 0.99f)
        {
            var action = S.RadialAction;
            S.RadialAction = null;
            action();
        }
        radialMat.SetFloat("_Value", S.Radial);
        // Fully open, the wipe draws nothing: leave it out of the frame.
        ImageRadial.SetActive(S.Radial > 0);

        RefreshIndecator(always: false);
    }

    protected override void OnDestroyed()
    {
        audioSource?.Dispose();
        audioSourceSfx?.Dispose();
    }

    /// <summary>
    /// Shows the bars the current screen asks for and lays the screen area out between them. From the frame and
    /// from loads it acts only when the screen's flags changed; for a change of <see cref="HideIndecator"/> always.
    /// </summary>
    private void RefreshIndecator(bool always)
    {
        var flags = currentScene?.Flags ?? SceneFlags.None;
        if (!always && flags == prevFlags)
        {
            return;
        }
        var showStatusBar = flags.HasFlag(SceneFlags.ShowStatusBar) && !HideIndecator.Value;
        var showMenuBar = flags.HasFlag(SceneFlags.ShowMenuBar);
        Indicator.ShowIndicator.Value = showStatusBar;
        Indicator.ShowMenuBar.Value = showMenuBar;
        OffsetMax = new Vector2(0, showStatusBar ? -MenuBar.STATUS_BAR_HEIGHT : 0);
        OffsetMin = new Vector2(0, showMenuBar ? MenuBar.MENU_BAR_HEIGHT : 0);
        prevFlags = flags;
    }

    private void ApplyBgmFlag(Scene scene) => SetBgmPause(!scene.Flags.HasFlag(SceneFlags.PlayBGM));

    // Views are found by name, and a name cannot hold the path's slashes.
    private static string NameOf(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>What the shell holds for one game: its managers, text table and wipe, and its app-wide notices.</summary>
    internal sealed class State
    {
        public SceneManager? Singleton { get; set; }

        public Localization2? L { get; set; }

        public ReactiveProperty<bool> HideIndecator { get; set; } = new(false);

        public bool IsRadialShown { get; set; }

        public float Radial { get; set; }

        public Action? RadialAction { get; set; }

        public PopupManager? Popups { get; set; }

        public int LastPopupID { get; set; } = -1;

        public ReactiveProperty<int> ShowDiffOnTrackListItem { get; } = new(-1);

        public Action<long, int>? TrackPurchased { get; set; }

        public Action<long, int>? TrackLikeChanged { get; set; }

        public Subject<Unit> OwnMusicChanged { get; } = new();

        public ReactiveProperty<long> ProfileRemainTime { get; } = new(0);

        public UserConfigString? LaneKeys { get; set; }
    }
}
