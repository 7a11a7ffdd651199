using System.Globalization;
using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Fonts;
using Tunova.Engine.Views;
using Tunova.Ingame;
using Tunova.Scenes;
using Tunova.UserConfig;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI.Controls;

/// <summary>
/// The result page's timing strip: every judged press of the play as a dot, early to the left and late to the right of
/// the centre, over the judgement windows; the mean and spread in milliseconds; and the offer to take the mean into
/// the input offset, so that a player who presses late on average is judged on time from the next play on.
/// </summary>
public sealed class ControlHitErrors : View
{
    /// <summary>Width of the strip, canvas units; the widest judged error reaches its ends.</summary>
    public const float STRIP_WIDTH = 440;

    /// <summary>Fewer presses than this say too little about the player to move the offset by.</summary>
    public const int MIN_PRESSES_FOR_OFFSET = 5;

    /// <summary>A mean error smaller than this, seconds, is within what the input itself varies by: nothing to apply.</summary>
    public const float MIN_OFFSET_CHANGE = 0.003f;

    private const float STRIP_HEIGHT = 40;
    private const float DOT_SIZE = 8;

    // Window colours from the widest (bad) to the narrowest (perfect), drawn in that order so the narrow ones lie on top.
    private static readonly Color[] windowColours =
    [
        Color.FromHex(0xFF665C).WithAlpha(0.35f),
        Color.FromHex(0xE8B44A).WithAlpha(0.35f),
        Color.FromHex(0x9597E2).WithAlpha(0.4f),
        Color.FromHex(0x16C698).WithAlpha(0.45f),
    ];

    private readonly List<Image> dots = [];
    private HitErrors errors = new([]);

    public ControlHitErrors(string name)
        : base(name)
    {
        TextMean = Label(this, "TextMean", 22, ShellTheme.TEXT, TextAnchor.MiddleLeft).Top(-110, 0, 320, 32);
        TextSpread = Label(this, "TextSpread", 22, ShellTheme.TEXT_DIM, TextAnchor.MiddleRight).Top(170, 0, 220, 32);
        Label(this, "TextEarly", 18, ShellTheme.TEXT_DIM, TextAnchor.MiddleRight).Top(-(STRIP_WIDTH / 2) - 50, 38, 90, STRIP_HEIGHT).Value = SceneManager.L["popup.track.hiterror.early"];
        Label(this, "TextLate", 18, ShellTheme.TEXT_DIM, TextAnchor.MiddleLeft).Top(STRIP_WIDTH / 2 + 50, 38, 90, STRIP_HEIGHT).Value = SceneManager.L["popup.track.hiterror.late"];
        Strip = Add(new Image("Strip") { Color = CatalogueLook.TRACK, RaycastTarget = false }).Top(0, 38, STRIP_WIDTH, STRIP_HEIGHT);
        for (var g = IngameLogic2.GRADE_ID_BAD; g >= IngameLogic2.GRADE_ID_PERFECT; g--)
        {
            var width = IngameLogic2.GRADE_RANGE[g] / HitErrors.JudgedRange * STRIP_WIDTH;
            Strip.Add(new Image("Window" + g) { Color = windowColours[IngameLogic2.GRADE_ID_BAD - g], RaycastTarget = false })
                .Place(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 0));
        }
        Strip.Add(new Image("Centre") { Color = ShellTheme.TEXT.WithAlpha(0.8f), RaycastTarget = false })
            .Place(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2, 0));
        Dots = Strip.Add(new View("Dots"));
        Dots.Stretch();
        ButtonApply = PillButton(this, "ButtonApply", ShellTheme.BUTTON_PRIMARY, 20).Top(0, 86, 460, 42);
        ButtonApply.Clicked += Apply;
    }

    public Text TextMean { get; }

    public Text TextSpread { get; }

    public Image Strip { get; }

    /// <summary>The parent of the dots, one "Dot{i}" per press in judgement order.</summary>
    public View Dots { get; }

    public SoundButton ButtonApply { get; }

    public HitErrors Errors => errors;

    /// <summary>The dot of press <paramref name="index"/>.</summary>
    public Image Dot(int index) => dots[index];

    /// <summary>Where on the strip an error lies: its distance from the centre in canvas units, the ends at the widest judged error.</summary>
    public static float PositionOf(float error) => Math.Clamp(error / HitErrors.JudgedRange, -1, 1) * STRIP_WIDTH / 2;

    /// <summary>Shows a play's presses; without any, says so and offers nothing.</summary>
    public void Setup(HitErrors hitErrors)
    {
        errors = hitErrors;
        foreach (var dot in dots)
        {
            dot.Destroy();
        }
        dots.Clear();
        for (var i = 0; i < hitErrors.Count; i++)
        {
            // A small fixed scatter up and down keeps presses of the same timing apart.
            var rise = (i * 7 % 5 - 2) * 5f;
            var dot = Dots.Add(new Image("Dot" + i) { Sprite = ShellTheme.Dot, Color = ShellTheme.TEXT, RaycastTarget = false });
            dot.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(PositionOf(hitErrors.Errors[i]), rise), new Vector2(DOT_SIZE, DOT_SIZE));
            dots.Add(dot);
        }

        if (hitErrors.Count == 0)
        {
            TextMean.Value = SceneManager.L["popup.track.hiterror.none"];
            TextSpread.Value = "";
            ButtonApply.SetActive(false);
            return;
        }
        TextMean.Value = TrackText.Format("popup.track.hiterror.mean", Milliseconds(hitErrors.Mean));
        TextSpread.Value = TrackText.Format("popup.track.hiterror.spread", Math.Round(hitErrors.Spread * 1000).ToString("0", CultureInfo.InvariantCulture));
        ButtonApply.SetActive(hitErrors.Count >= MIN_PRESSES_FOR_OFFSET && Math.Abs(Math.Round(hitErrors.Mean * 1000)) >= MIN_OFFSET_CHANGE * 1000);
        ButtonApply.Interactable = true;
        LabelOf(ButtonApply).Value = TrackText.Format("popup.track.hiterror.apply", Milliseconds(hitErrors.Mean));
    }

    /// <summary>Signed whole milliseconds: "+12", "-3", "0".</summary>
    public static string Milliseconds(float seconds) => Math.Round(seconds * 1000).ToString("+0;-0;0", CultureInfo.InvariantCulture);

    // The errors were measured with the offset in force, so the mean moves it further by itself.
    private void Apply()
    {
        var offset = UserConfigs.InputOffset.Value + errors.Mean;
        UserConfigs.InputOffset.Value = offset;
        ButtonApply.Interactable = false;
        LabelOf(ButtonApply).Value = TrackText.Format("popup.track.hiterror.applied", Milliseconds(offset));
    }
}
