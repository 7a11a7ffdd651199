/*
 * Builds the play screen's view tree and keeps the references through which the frame step, the
 * count-in and the result step drive it. The constructor runs BuildViews once, and that fills the
 * properties declared as null! here, so they cannot be read before it. It adds the layers from
 * back to front, then hands the finished views to the note panel as its layout. Button handlers
 * wired here only set a flag or ask the player; EnterFrame and SendResult do the rest.
 * SetLaneCenters stands apart: it depends on the canvas and the play's settings, and tells the
 * input where the lane keys touch.
 */
using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Animation;
using Tunova.Engine.Fonts;
using Tunova.Engine.Graphics;
using Tunova.Engine.Views;
using Tunova.UI;
using Tunova.UI.Controls;

namespace Tunova.Scenes;

public sealed partial class ScenePlay
{
    /// <summary>
    /// The band has to hold its lowest row: the score starts 104 below the top and its digits are
    /// 40 high, so it ends at 144.
    /// </summary>
    private const float HUD_TOP = 150;
    private const float PAUSE_BUTTON_SIZE = 88;
    private const float PANEL_BUTTON_WIDTH = 200;
    private const float PANEL_BUTTON_HEIGHT = 96;
    private const float SCORE_DIGIT_WIDTH = 30;
    private const float SCORE_DIGIT_HEIGHT = 40;

    /// <summary>
    /// Made on first use and shared by all play screens, since nothing in it depends on the track.
    /// </summary>
    private static readonly Lazy<Sprite> defaultBackground = new(() =>
        SpriteFactory.VerticalGradient(4, 256, Color.FromHex(0x23254A), ShellTheme.BACKGROUND));

    /// <summary>
    /// White, so that the Color of each view tints it; drawn sliced, its rounded corners keep their
    /// shape when the bar is stretched.
    /// </summary>
    private static readonly Lazy<Sprite> bar = new(() => SpriteFactory.RoundedRect(32, 32, 8, Color.White));

    /// <summary>The blurred cover behind everything; <see cref="DefaultBackground"/> when the track has none.</summary>
    public Image ImageBackgroundTest { get; private set; } = null!;

    public Sprite DefaultBackground => defaultBackground.Value;

    /// <summary>The image a note skin with its own background paints.</summary>
    public Image ImageSkinBackground { get; private set; } = null!;

    /// <summary>The dark layer over the background, pulsing with the back-over effect.</summary>
    public Image ImageBackgroundOver { get; private set; } = null!;

    /// <summary>
    /// EnterFrame seeks it to the play clock after judging. Paused or counting in to resume, the
    /// frame step returns before that, so the notes stand still.
    /// </summary>
    public ControlNotePanel2 CtrNotePanel2 { get; private set; } = null!;

    public ControlGrade CtrGrade { get; private set; } = null!;

    /// <summary>The difficulty-coloured strip along the top.</summary>
    public Image ImageLevelBorder { get; private set; } = null!;

    /// <summary>Play progress, a horizontal fill 0..1.</summary>
    public Image ImageProgress { get; private set; } = null!;

    public Text TextTitle { get; private set; } = null!;

    /// <summary>The score, in the note skin's digits.</summary>
    public ControlScore TextScore { get; private set; } = null!;

    public Text TextDifficulty { get; private set; } = null!;

    public Text TextDropspeed { get; private set; } = null!;

    /// <summary>
    /// Compliment fades it by a factor of 0.85 every 0.075 s and hides it once alpha is 0.1 or
    /// less: from 1 that takes 15 steps (0.087) and one more wait, about 1.2 s.
    /// </summary>
    public Text TextCompliment { get; private set; } = null!;

    /// <summary>The life gauge: its fill is the engine's life, 0..1.</summary>
    public Image SliderLife { get; private set; } = null!;

    public Image SliderLifeBack { get; private set; } = null!;

    /// <summary>
    /// EnterFrame switches it from the PAUSED flag; Pause and Unpause only change the flag, so the
    /// panel follows with the next frame step.
    /// </summary>
    public View ObjPaused { get; private set; } = null!;

    public Text PausedTitle { get; private set; } = null!;

    public SoundButton ButtonPause { get; private set; } = null!;

    public SoundButton ButtonUnpause { get; private set; } = null!;

    public SoundButton ButtonRetry { get; private set; } = null!;

    public SoundButton ButtonAbandon { get; private set; } = null!;

    /// <summary>The count-in digits, posed by the "ntime" parameter (0 at the start of a count-in, 1 at its end).</summary>
    public Animator AnimCountdown { get; private set; } = null!;

    /// <summary>Swallows every pointer once the player has given up and the result is on its way.</summary>
    public Image Blocker { get; private set; } = null!;

    public View ObjectLoading { get; private set; } = null!;

    public Image ImageLoadingProgress { get; private set; } = null!;

    public Text TextLoadingProgress { get; private set; } = null!;

    public Text TextTips { get; private set; } = null!;

    /// <summary>
    /// The order of the Add calls is the stacking order: backgrounds, highway, HUD, compliment,
    /// count-in, pause panel, blocker, loading view. Moving a call changes what covers what, and
    /// the layout at the end needs the views made before it.
    /// </summary>
    private void BuildViews()
    {
        ImageBackgroundTest = Add(new Image("ImageBackgroundTest") { Sprite = DefaultBackground, RaycastTarget = false, PreserveAspect = false });
        ImageBackgroundTest.Stretch();
        ImageSkinBackground = Add(new Image("ImageSkinBackground") { RaycastTarget = false });
        ImageSkinBackground.Stretch();
        ImageSkinBackground.SetActive(false);
        // The 0.3 alpha holds only without the back-over effect; with it EnterFrame writes 0.2 *
        // sin(2 * time) + 0.2 each frame, which swings between 0 and 0.4.
        ImageBackgroundOver = Add(new Image("ImageBackgroundOver") { Color = new Color(0, 0, 0, 0.3f), RaycastTarget = false });
        ImageBackgroundOver.Stretch();

        BuildHighway();

        BuildHud();
        TextCompliment = AddText(this, "TextCompliment", 56, TextAnchor.MiddleCenter);
        TextCompliment.Place(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 180), new Vector2(0, 90));
        TextCompliment.OutlineColor = new Color(0, 0, 0, 0.6f);
        TextCompliment.SetActive(false);

        BuildCountdown();
        BuildPausePanel();

        // Invisible, but unlike the decorative images it keeps its raycast target, which is how it
        // catches pointers. It lies above the pause panel, so the panel's buttons cannot be
        // pressed again once SendResult or LeaveRefused switches it on.
        Blocker = Add(new Image("Blocker") { Color = Color.Clear });
        Blocker.Stretch();
        Blocker.SetActive(false);

        BuildLoading();

        // Set last because it reads properties that BuildHud, BuildCountdown and BuildHighway
        // fill. The digit is found by the name "Digit" given in BuildCountdown; renaming only one
        // of the two makes the constructor throw.
        CtrNotePanel2.Layout = new NotePanelLayout
        {
            SkinBackground = ImageSkinBackground,
            CountdownTexts = [AnimCountdown.Find("Digit") as Text ?? throw new InvalidOperationException("the count-in has no digit")],
            PauseImage = ButtonPause,
            ProgressImage = ImageProgress,
            LifeBack = SliderLifeBack,
            LifeFore = SliderLife,
            RectGrade = CtrGrade,
        };
    }

    /// <summary>
    /// Read while the views are being built, so the constructor must assign registry before it
    /// calls BuildViews.
    /// </summary>
    private Engine.Resources.ResourceRegistry Resources => registry;

    private void BuildHighway()
    {
        // Comes before the grade, whose constructor takes this panel.
        CtrNotePanel2 = Add(new ControlNotePanel2(Resources, "CtrNotePanel2"));
        CtrNotePanel2.Stretch();
        CtrGrade = Add(new ControlGrade("CtrGrade", CtrNotePanel2, Resources.Load<NoteSkin>(NoteSkins.PathOf(NoteSkins.DEFAULT))));
        // Anchored to the bottom edge with a centred pivot: the grade's middle lies 250 + 420 =
        // 670 above the bottom of the canvas.
        CtrGrade.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, GRADE_LINE_BASE + 420), CtrGrade.SizeDelta);
    }

    private void BuildHud()
    {
        var hud = Add(new View("Hud"));
        hud.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, HUD_TOP));
        // Notes come in under a shaded band, so that a long note's body never hides the title, speed or score.
        var shade = hud.Add(new Image("HudShade") { Color = ShellTheme.BACKGROUND.WithAlpha(0.85f), RaycastTarget = false });
        shade.Stretch();

        ImageLevelBorder = hud.Add(new Image("ImageLevelBorder") { Sprite = bar.Value, Type = ImageType.Sliced, RaycastTarget = false });
        ImageLevelBorder.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 6));

        var progressBack = hud.Add(new Image("ProgressBack") { Color = new Color(1, 1, 1, 0.15f), RaycastTarget = false });
        // Starts 6 below the top, directly under the level border, which is 6 high.
        progressBack.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(0, 6));
        ImageProgress = progressBack.Add(new Image("ImageProgress") { Type = ImageType.Filled, FillAmount = 0, RaycastTarget = false });
        ImageProgress.Stretch();

        TextTitle = AddText(hud, "TextTitle", 28, TextAnchor.UpperLeft);
        // A size on stretched anchors is added to the parent's width W: the title runs from 24 to
        // 24 + (W - 160) = W - 136. The pause button's left edge is at W - 24 - 88 = W - 112,
        // which leaves a gap of 24.
        TextTitle.Place(new Vector2(0, 1), Vector2.One, new Vector2(0, 1), new Vector2(24, -24), new Vector2(-160, 40));
        TextDifficulty = AddText(hud, "TextDifficulty", 24, TextAnchor.UpperLeft);
        TextDifficulty.Place(new Vector2(0, 1), new Vector2(0.5f, 1), new Vector2(0, 1), new Vector2(24, -66), new Vector2(-24, 32));
        TextDropspeed = AddText(hud, "TextDropspeed", 24, TextAnchor.UpperRight);
        // Hangs from its right edge at W - 136 and is W / 2 - 136 wide, so it begins at the
        // middle, just where the difficulty text ends.
        TextDropspeed.Place(new Vector2(0.5f, 1), Vector2.One, new Vector2(1, 1), new Vector2(-136, -66), new Vector2(-136, 32));
        var digits = Resources.Load<NoteSkin>(NoteSkins.PathOf(NoteSkins.DEFAULT)).SpriteComboNumbers;
        TextScore = hud.Add(new ControlScore("TextScore", digits, SCORE_DIGIT_WIDTH, SCORE_DIGIT_HEIGHT));
        TextScore.Place(Vector2.One, Vector2.One, Vector2.One, new Vector2(-136, -104), TextScore.SizeDelta);

        SliderLifeBack = hud.Add(new Image("SliderLifeBack") { Sprite = bar.Value, Type = ImageType.Sliced, Color = new Color(1, 1, 1, 0.2f), RaycastTarget = false });
        SliderLifeBack.Place(new Vector2(0, 1), new Vector2(0.5f, 1), new Vector2(0, 1), new Vector2(24, -104), new Vector2(-24, 14));
        SliderLife = SliderLifeBack.Add(new Image("SliderLife") { Type = ImageType.Filled, Color = Color.FromHex(0x57DD99), RaycastTarget = false });
        SliderLife.Stretch();

        // LaneAt tests new touches against this button's area and gives those inside it no lane,
        // so moving or enlarging it also changes where the highway can be played.
        ButtonPause = hud.Add(new SoundButton("ButtonPause") { Sprite = ShellTheme.Dot, Color = new Color(1, 1, 1, 0.25f) });
        ButtonPause.Place(Vector2.One, Vector2.One, Vector2.One, new Vector2(-24, -24), new Vector2(PAUSE_BUTTON_SIZE, PAUSE_BUTTON_SIZE));
        var pauseMark = AddText(ButtonPause, "Text", 36, TextAnchor.MiddleCenter);
        pauseMark.Stretch();
        pauseMark.Value = "II";
        ButtonPause.Clicked += Pause;
    }

    private void BuildCountdown()
    {
        // The pose comes from the parameter and not from running time: ShowCountdown writes it
        // every frame, so the digit follows the play clock. At -0.75 s it gets -0.75 / 3 + 1 =
        // 0.75.
        AnimCountdown = Add(new Animator("AnimCountdown") { NormalizedTimeParameter = CountdownClip.NTIME });
        AnimCountdown.Stretch();
        var digit = AddText(AnimCountdown, "Digit", 160, TextAnchor.MiddleCenter);
        digit.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(400, 220));
        digit.OutlineColor = new Color(0, 0, 0, 0.5f);
        // The clip is made for this digit, so the digit has to exist first.
        AnimCountdown.Clip = CountdownClip.Animation(digit);
        AnimCountdown.SetActive(false);
    }

    private void BuildPausePanel()
    {
        ObjPaused = Add(new Image("ObjPaused") { Color = new Color(0, 0, 0, 0.7f) });
        ObjPaused.Stretch();
        PausedTitle = AddText(ObjPaused, "Title", 56, TextAnchor.MiddleCenter);
        PausedTitle.Place(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(0, 90));
        ButtonRetry = PanelButton("ButtonRetry", -230, ShellTheme.BUTTON_SECONDARY);
        ButtonUnpause = PanelButton("ButtonUnpause", 0, ShellTheme.BUTTON_PRIMARY);
        ButtonAbandon = PanelButton("ButtonAbandon", 230, ShellTheme.BUTTON_SECONDARY);
        ButtonUnpause.Clicked += Unpause;
        // Retry and abandon only open a question; the play is sent as abandoned after a yes, and a
        // no leaves it paused.
        ButtonRetry.Clicked += AskRetry;
        ButtonAbandon.Clicked += AskAbandon;
        ObjPaused.SetActive(false);
    }

    /// <summary>
    /// Makes one button of the pause row, with x measured from the middle. At 200 wide, the offsets
    /// -230, 0 and 230 leave gaps of 30.
    /// </summary>
    private SoundButton PanelButton(string name, float x, Color color)
    {
        var button = ObjPaused.Add(new SoundButton(name) { Sprite = ShellTheme.Pill, Type = ImageType.Sliced, Color = color });
        button.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, -20), new Vector2(PANEL_BUTTON_WIDTH, PANEL_BUTTON_HEIGHT));
        AddText(button, "Text", 30, TextAnchor.MiddleCenter).Stretch();
        return button;
    }

    private void BuildLoading()
    {
        // Added last, so while active it covers everything else on the screen, the blocker
        // included.
        ObjectLoading = Add(new Image("ObjectLoading") { Color = ShellTheme.BACKGROUND.WithAlpha(0.85f) });
        ObjectLoading.Stretch();
        var back = ObjectLoading.Add(new Image("ProgressBack") { Sprite = bar.Value, Type = ImageType.Sliced, Color = new Color(1, 1, 1, 0.15f), RaycastTarget = false });
        back.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 16));
        ImageLoadingProgress = back.Add(new Image("ImageLoadingProgress") { Type = ImageType.Filled, FillAmount = 0, Color = ShellTheme.ACCENT, RaycastTarget = false });
        ImageLoadingProgress.Stretch();
        TextLoadingProgress = AddText(ObjectLoading, "TextLoadingProgress", 32, TextAnchor.MiddleCenter);
        TextLoadingProgress.Place(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 56), new Vector2(0, 48));
        TextLoadingProgress.Value = "0%";
        TextTips = AddText(ObjectLoading, "TextTips", 26, TextAnchor.UpperCenter);
        TextTips.Color = ShellTheme.TEXT_DIM;
        // A tip is a sentence or two: it wraps in its box.
        TextTips.Wrap = true;
        // The pivot is the top edge, so the box hangs down from 60 below the middle, clear of the
        // progress bar; the width of -80 leaves 40 free on each side.
        TextTips.Place(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(-80, 120));
        ObjectLoading.SetActive(false);
    }

    /// <summary>
    /// Labels stay on one line and may shrink to the minimum size. They take no pointers, so a
    /// press on a button's caption reaches the button.
    /// </summary>
    private static Text AddText(View parent, string name, float size, TextAnchor alignment) =>
        parent.Add(new Text(name) { FontSize = size, MinFontSize = ShellTheme.Shrunk(size), Color = ShellTheme.TEXT, Alignment = alignment, Wrap = false, RaycastTarget = false });

    // The highway's lanes as the lane keys touch them: the middle of each strip, at the grade line.
    private void SetLaneCenters()
    {
        var canvas = Loop.Viewport.CanvasSize;
        // Has to use the same edge option that LaneAt passes to LaneMapper.LaneOf, or a key's
        // point could be read as another lane.
        var k = LaneMapper.Expansion(ingameEnvironment.HasOption(Ingame.IngameEnvironment.GameOptions.GENERAL_EDGE_EXPANSION));
        var centres = new Vector2[Ingame.NoteSystem.NoteInfo.LANE_COUNT];
        for (var lane = 0; lane < centres.Length; lane++)
        {
            // Takes the lane's middle as a fraction of the width and draws it towards 0.5 by the
            // factor k. With k = 1 it stays put; with k = 1.25 a middle at 0.1 would become -0.4 /
            // 1.25 + 0.5 = 0.18.
            var fraction = ((lane + 0.5f) / centres.Length - 0.5f) / k + 0.5f;
            centres[lane] = new Vector2(fraction * canvas.X, ingameEnvironment.GradeLineY);
        }
        // The points are computed at the time of the call, so a change of canvas size, edge option
        // or grade line needs another call. OnDestroyed replaces them with an empty list.
        Loop.Input.SetLaneCenters(centres);
    }
}
