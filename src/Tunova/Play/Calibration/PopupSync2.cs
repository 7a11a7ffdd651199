/*
 * Measures how far the player's taps fall from a looping metronome beat and stores the result as
 * the sync setting. Show starts the loop and subscribes OnStep to the tap count; every tap, by
 * touch or key, goes through ButtonTap to Tap, which blends it into the offset and raises the
 * count, and OnStep then redraws the popup. EnterFrame polls the keys and flashes a ring on the
 * beat as shifted by the current offset, so the player sees the measurement take effect. Retry
 * just sets the count to zero, and OnStep clears the offset in turn. Only OK writes the setting;
 * closing in another way drops the measurement.
 */
using System.Globalization;
using System.Numerics;
using R3;
using Tunova.Engine;
using Tunova.Engine.Audio;
using Tunova.Engine.Fonts;
using Tunova.Engine.Graphics;
using Tunova.Engine.Input;
using Tunova.Engine.Resources;
using Tunova.Engine.Tweens;
using Tunova.Engine.Views;
using Tunova.Scenes;
using Tunova.UI.Controls;
using Tunova.UserConfig;

namespace Tunova.UI;

/// <summary>
/// "popup/sync2": measures the player's timing offset by tapping along with a metronome that beats at 1 s of every
/// 2 s. The first tap sets the offset, the next three pull it 75 %, 50 % and 25 % of the way to their own; OK stores
/// it as <see cref="UserConfigs.Sync"/>. The menu music is muted while it is open. Taps come from the tap surface,
/// Space or the lane keys.
/// </summary>
public sealed class PopupSync2 : Popup
{
    public const string PATH = Constants.PATH_POPUP_SYNC;

    /// <summary>The resource path of the metronome loop.</summary>
    public const string METRONOME_PATH = "snd/sync_metronome";

    /// <summary>Seconds of one metronome period; the beat is in its middle.</summary>
    public const float PERIOD = 2;

    /// <summary>Taps that count towards the offset.</summary>
    public const int TAPS = 4;

    /// <summary>
    /// White with zero alpha, so a flash fading from white changes only its opacity and not its
    /// hue.
    /// </summary>
    public static readonly Color CLEAR = new(1, 1, 1, 0);

    /// <summary>
    /// Shorter than PERIOD, so one beat's flash is gone before the next begins.
    /// </summary>
    private const float FLASH_SECONDS = 0.5f;

    private readonly IAudioDevice audio;
    private readonly ResourceRegistry resources;
    /// <summary>
    /// Drives the display: a change runs OnStep, which sets texts, colours and visibility. Change
    /// the offset before this when the display should show it.
    /// </summary>
    private readonly ReactiveProperty<int> step = new(0);
    private readonly ReactiveProperty<float> sync = new(0);
    /// <summary>
    /// The beat phase of the previous frame, from 0 up to PERIOD, and not a time of day or a
    /// playing position.
    /// </summary>
    private float prevTime;
    /// <summary>
    /// Starts at a value no real latency rounds to, so the first frame always writes the text.
    /// </summary>
    private int shownLatency = int.MinValue;

    /// <summary>
    /// Builds the layout only. Handlers, button labels and sound wait for Show.
    /// </summary>
    public PopupSync2(ResourceRegistry resources, IAudioDevice audio)
        : base("sync2")
    {
        this.resources = resources;
        this.audio = audio;
        var card = Add(new Image("Card") { Sprite = ShellTheme.Card, Type = ImageType.Sliced, Color = ShellTheme.CARD });
        card.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 900));

        Set = card.Add(new View("Set"));
        Set.Stretch();
        ButtonTap = Set.Add(new ControlSyncButton { Sprite = ShellTheme.Dot, Color = ShellTheme.BUTTON_PRIMARY });
        ButtonTap.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(320, 320));
        // The rings and the hand lie in the same area as the tap button and are added after it, so
        // they take no raycasts and leave the touches to it.
        ImageHighlight = Set.Add(new Image("ImageHighlight") { Sprite = ShellTheme.Ring, Color = CLEAR, RaycastTarget = false });
        ImageHighlight.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(200, 200));
        ImageTap = Set.Add(new Image("ImageTap") { Sprite = ShellTheme.Ring, Color = CLEAR, RaycastTarget = false });
        ImageTap.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(200, 200));
        Hand = Set.Add(new Text("Hand") { Value = "▲", FontSize = 64, Color = ShellTheme.TEXT, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false });
        Hand.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(100, 80));
        Check = card.Add(new Text("Check") { Value = "✓", FontSize = 200, Color = Color.FromHex(0x57DD99), Alignment = TextAnchor.MiddleCenter, RaycastTarget = false });
        Check.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(320, 320));

        TextTab = card.Add(new Text("TextTab") { FontSize = 34, Color = ShellTheme.TEXT, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false });
        TextTab.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(-40, 80));

        // Between the title and the button, where it covers neither the button nor the beat's hand under it.
        TextDevice = card.Add(new Text("TextDevice") { FontSize = 20, MinFontSize = 16, Color = ShellTheme.TEXT_DIM, Alignment = TextAnchor.UpperCenter, RaycastTarget = false });
        TextDevice.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -134), new Vector2(-60, 84));

        var hits = new Image[TAPS];
        for (var i = 0; i < TAPS; i++)
        {
            hits[i] = card.Add(new Image("ImageHit" + i) { Sprite = ShellTheme.Dot, Color = ColorNoHitted, RaycastTarget = false });
            // Centres the four dots: the offsets come to -90, -30, 30 and 90.
            hits[i].Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2((i - 1.5f) * 60, 210), new Vector2(36, 36));
        }
        ImageHit = hits;

        ButtonRetry = DialogButton(card, "ButtonRetry", -200, ShellTheme.BUTTON_SECONDARY);
        ButtonCancel = DialogButton(card, "ButtonCancel", 0, ShellTheme.BUTTON_SECONDARY);
        ButtonOk = DialogButton(card, "ButtonOk", 200, ShellTheme.BUTTON_PRIMARY);
    }

    /// <summary>Taps counted in this measurement.</summary>
    public int Step => step.Value;

    /// <summary>The offset being measured, seconds; negative when the taps come after the beat.</summary>
    public float Sync => sync.Value;

    /// <summary>
    /// Read when OnStep next runs, so a new colour does not repaint dots already drawn.
    /// </summary>
    public Color ColorHitted { get; set; } = ShellTheme.ACCENT;

    public Color ColorNoHitted { get; set; } = new(1, 1, 1, 0.2f);

    /// <summary>Plays the metronome loop.</summary>
    public IAudioPlayer? Metronome { get; private set; }

    public ControlSyncButton ButtonTap { get; }

    public SoundButton ButtonRetry { get; }

    public SoundButton ButtonOk { get; }

    public SoundButton ButtonCancel { get; }

    public IReadOnlyList<Image> ImageHit { get; }

    public Image ImageTap { get; }

    public Image ImageHighlight { get; }

    public View Set { get; }

    public View Check { get; }

    public View Hand { get; }

    public Text TextTab { get; }

    /// <summary>What the sound system reports of its own delay, which every player's position already has taken off.</summary>
    public Text TextDevice { get; }

    /// <summary>One beat at 1 s of a 2 s loop.</summary>
    public static PcmAudio MetronomeSound() => new ToneClipBuilder(PERIOD).AddTone(PERIOD / 2, 0.06f, 1000, 0.6f).Build();

    /// <summary>
    /// Call it once per popup: it adds handlers without removing earlier ones, and a second call
    /// would count each tap twice.
    /// </summary>
    public override void Show()
    {
        SceneManager.SetBgmMuteStatus(true);
        UserConfigs.GuideTrack.Value = true;
        // Subscribing delivers the current count of 0 at once, and that first OnStep puts the
        // popup in its starting look.
        step.Subscribe(OnStep).AddTo(CompositeDisposable);
        ButtonTap.OnTap += Tap;
        // At a count of 0 nothing is raised, and nothing needs to be, because the offset is still
        // 0 then.
        ButtonRetry.Clicked += () => step.Value = 0;
        // Works at any count: before the first tap it stores 0, and after two taps the offset
        // blended so far.
        ButtonOk.Clicked += () =>
        {
            UserConfigs.Sync.Value = sync.Value;
            Close();
        };
        ButtonCancel.Clicked += Close;
        var L = SceneManager.L;
        Label(ButtonRetry, L["ui.popup.sync.retry"]);
        Label(ButtonCancel, L["word.cancel"]);
        Label(ButtonOk, L["word.ok"]);
        ImageTap.Color = CLEAR;
        ImageTap.LocalScale = Vector2.One;

        Metronome = audio.CreatePlayer(AudioGroup.Effects, "Metronome");
        Metronome.Loop = true;
        // A metronome that fails to load leaves the player without a clip, and the popup still
        // opens.
        Metronome.Clip = resources.TryLoad<IAudioClip>(METRONOME_PATH, out var clip, out _) ? clip : null;
        Metronome.Play();
    }

    public override void OnEscape() => Close();

    public override void EnterFrame(float elapsedTime)
    {
        ShowDeviceLatency();
        var input = Root?.Loop.Input;
        // Several keys pressed within one frame make a single tap. They go through the button, so
        // keys and touches share one path.
        if (input != null && (input.Frame.WasKeyPressed(Key.Space) || input.LaneKeys.Any(input.Frame.WasKeyPressed)))
        {
            ButtonTap.Tap();
        }

        var t = Metronome?.Position ?? 0;
        // The extra 1 moves the wrap to zero onto the beat: with no offset it falls at t = 1, and
        // with an offset of -0.1 at t = 1.1, where a late player taps. Whole periods added to t
        // change nothing.
        var phase = Mod(t + sync.Value + 1, PERIOD);
        // A phase smaller than the last one means it has wrapped. The check on t keeps a player
        // standing at 0 from flashing when a tap shifts the phase.
        if (phase < prevTime && t > 0.02f)
        {
            Flash(ImageHighlight);
            Log.Debug("{PreviousTime} : {Phase} : {Time}", prevTime, phase, t);
        }
        prevTime = phase;
        var target = new Vector2(2, 2);
        // Covers a tenth of the remaining way each frame, from 1 to 1.1 to 1.19, so the ring grows
        // quickly and then settles towards 2.
        ImageHighlight.LocalScale += (target - ImageHighlight.LocalScale) * 0.1f;
        ImageTap.LocalScale += (target - ImageTap.LocalScale) * 0.1f;
    }

    /// <summary>
    /// Ends what Show started beyond the view itself. The metronome is null if the popup was never
    /// shown.
    /// </summary>
    protected override void OnDestroyed()
    {
        ButtonTap.OnTap -= Tap;
        Metronome?.Dispose();
        SceneManager.SetBgmMuteStatus(false);
    }

    // Rewritten only when the whole milliseconds change: the server's latency moves a little all the time.
    private void ShowDeviceLatency()
    {
        // Seconds to whole milliseconds, so 0.0213 shows as 21.
        var ms = (int)MathF.Round(audio.OutputLatency * 1000);
        if (ms == shownLatency)
        {
            return;
        }
        shownLatency = ms;
        TextDevice.Value = audio.IsReal
            ? string.Format(CultureInfo.InvariantCulture, SceneManager.L["ui.popup.sync.device"], ms)
            : SceneManager.L["ui.popup.sync.device.none"];
    }

    /// <summary>The offset after one more tap: how far the tap <paramref name="r"/> came before the beat, weighted by the taps before it.</summary>
    public static float NextSync(float sync, float r, int step) => sync + (r - sync) * Math.Clamp(1 - 0.25f * step, 0, 1);

    /// <summary>
    /// With taps at -0.08, -0.04, -0.06 and -0.10 the offset goes -0.08, -0.05, -0.055, -0.06625.
    /// Keys still arrive after the fourth tap, but NextSync then gives them a weight of 0, and its
    /// clamp stops later ones from pushing the offset away.
    /// </summary>
    private void Tap()
    {
        var t = Metronome?.Position ?? 0;
        // Above -1 and at most 1: a tap at 1.08 s gives -0.08 (late), one at 2.95 s gives 0.05
        // (early).
        var r = 1 - Mod(t, PERIOD);
        // Uses the count before this tap, so the first has full weight. It must precede the
        // increment, since the fourth tap's OnStep prints the offset straight away.
        sync.Value = NextSync(sync.Value, r, step.Value);
        step.Value += 1;
        Flash(ImageTap);
        Log.Info("time:{Time}, res:{Result}, sync:{Sync}", t, r, sync.Value);
    }

    private void OnStep(int value)
    {
        for (var i = 0; i < ImageHit.Count; i++)
        {
            ImageHit[i].Color = i < value ? ColorHitted : ColorNoHitted;
        }
        if (value == 0)
        {
            Set.SetActive(true);
            Hand.SetActive(true);
            Check.SetActive(false);
            // The only place the offset is reset, which is why Retry needs to touch nothing but
            // the count.
            sync.Value = 0;
            TextTab.Value = SceneManager.L["ui.popup.sync.simple.touch"];
        }
        else if (value < TAPS)
        {
            Set.SetActive(true);
            Check.SetActive(false);
            Hand.SetActive(false);
            // Taps still to go: 3, 2, 1.
            TextTab.Value = (TAPS - value).ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            // Hiding Set takes the tap surface and both rings away, while the check mark, a child
            // of the card, takes their place.
            Set.SetActive(false);
            Hand.SetActive(false);
            Check.SetActive(true);
            TextTab.Value = TrackText.Format("ui.popup.sync.result", ControlHitErrors.Milliseconds(sync.Value));
        }
    }

    /// <summary>
    /// Restarts from full white at normal size; EnterFrame does the growing while the fade runs.
    /// </summary>
    private static void Flash(Image image)
    {
        image.Color = Color.White;
        image.LocalScale = Vector2.One;
        image.CrossFadeColor(CLEAR, FLASH_SECONDS);
    }

    /// <summary>
    /// The remainder operator keeps the sign of its left side, so the period is added and the
    /// remainder taken again: -0.5 with period 2 gives 1.5.
    /// </summary>
    private static float Mod(float value, float period) => ((value % period) + period) % period;

    /// <summary>
    /// The x positions are 200 apart and the buttons 180 wide, which leaves gaps of 20. The child's
    /// name "Text" is what Label searches for, so the two must change together.
    /// </summary>
    private static SoundButton DialogButton(View card, string name, float x, Color color)
    {
        var button = card.Add(new SoundButton(name) { Sprite = ShellTheme.Pill, Type = ImageType.Sliced, Color = color });
        button.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(x, 40), new Vector2(180, 96));
        button.Add(new Text("Text") { FontSize = 30, Color = ShellTheme.TEXT, Alignment = TextAnchor.MiddleCenter, Wrap = false, RaycastTarget = false }).Stretch();
        return button;
    }

    private static void Label(Button button, string text) => ((Text)button.Find("Text")!).Value = text;
}
