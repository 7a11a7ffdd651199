using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Graphics;
using Tunova.Engine.Views;

namespace Tunova.UI.Controls;

/// <summary>
/// The grade word and combo above the grade line, with the super-play and full-combo badges. Takes its sprites from
/// the highway's skin when the skin brings them, from its built-in set otherwise. Frame thread.
/// </summary>
public class ControlGrade : View
{
    /// <summary>Kind of judgement streak a grade continues.</summary>
    public static class GradeType
    {
        public const int DEFAULT = 0;

        /// <summary>Every judged unit so far perfect, and this one was the last.</summary>
        public const int SUPERPLAY = 1;

        /// <summary>The combo covers every unit.</summary>
        public const int FULLCOMBO = 2;
    }

    public const float WIDTH = 420f;
    public const float HEIGHT = 200f;
    public const float DIGIT_WIDTH = 54f;
    public const float DIGIT_HEIGHT = 72f;

    private const float BADGE_START_SCALE = 1.3f;
    private const float BADGE_SCALE_EASE = 0.08f;
    private const float BADGE_COLOR_EASE = 0.3f;

    // The display pops in, holds, and fades, as one grade makes way for the next.
    private const float POP_SCALE = 1.25f;
    private const float POP_DURATION = 0.1f;
    private const float HOLD_DURATION = 0.55f;
    private const float FADE_DURATION = 0.3f;

    private readonly View content;
    private float animationTime = float.PositiveInfinity;

    /// <param name="notePanel">The highway whose skin styles the display.</param>
    /// <param name="builtIn">The sprites used when the skin brings no grade art (the default skin's).</param>
    public ControlGrade(string name, ControlNotePanel2 notePanel, NoteSkin builtIn) : base(name)
    {
        NotePanel = notePanel;
        SpritePerfect = builtIn.SpriteGradePerfect;
        SpriteGreat = builtIn.SpriteGradeGreat;
        SpriteGood = builtIn.SpriteGradeGood;
        SpriteBad = builtIn.SpriteGradeBad;
        SpriteMiss = builtIn.SpriteGradeMiss;
        SizeDelta = new Vector2(WIDTH, HEIGHT);

        content = Add(new View("Content"));
        content.Stretch();
        content.CanvasGroup = new CanvasGroup();
        ImageGrade = content.Add(new Image("Grade") { RaycastTarget = false, PreserveAspect = true })
            .Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(360, 84));
        NumberCombo = content.Add(new Number("Combo", builtIn.SpriteComboNumbers, DIGIT_WIDTH, DIGIT_HEIGHT))
            .Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(DIGIT_WIDTH * Number.DIGITS, DIGIT_HEIGHT));
        ImageSuperplay = Badge("Superplay", builtIn.SpriteSuperplay);
        ImageFullCombo = Badge("FullCombo", builtIn.SpriteFullcombo);
        SetActive(false);
    }

    public Number NumberCombo { get; }

    public Image ImageGrade { get; }

    public Image ImageSuperplay { get; }

    public Image ImageFullCombo { get; }

    public Sprite? SpritePerfect { get; set; }
    public Sprite? SpriteGreat { get; set; }
    public Sprite? SpriteGood { get; set; }
    public Sprite? SpriteBad { get; set; }
    public Sprite? SpriteMiss { get; set; }

    public ControlNotePanel2 NotePanel { get; }

    /// <summary>Whether the badge animation runs; the next <see cref="Show"/> restarts it.</summary>
    public bool Animate { get; private set; }

    /// <summary>Pop-in and fade of each grade; set by the play screen from its grade-text option.</summary>
    public bool UseAnimator { get; set; }

    /// <summary>Shows grade 0..3 (perfect to bad) with the combo reached, and the badge of a streak.</summary>
    public void Show(int combo, int grade, int gradeType)
    {
        var skin = NotePanel.Skin;
        var useGrade = skin?.UseGrade == true;
        SetCombo(combo, skin);
        ImageGrade.Sprite = grade switch
        {
            0 => useGrade ? skin!.SpriteGradePerfect : SpritePerfect,
            1 => useGrade ? skin!.SpriteGradeGreat : SpriteGreat,
            2 => useGrade ? skin!.SpriteGradeGood : SpriteGood,
            _ => useGrade ? skin!.SpriteGradeBad : SpriteBad,
        };
        SetActive(true);
        ImageGrade.SetActive(true);
        NumberCombo.SetActive(true);
        if (gradeType is GradeType.SUPERPLAY or GradeType.FULLCOMBO)
        {
            var super = gradeType == GradeType.SUPERPLAY;
            var badge = super ? ImageSuperplay : ImageFullCombo;
            if (skin?.UseSuperplay == true)
            {
                badge.Sprite = super ? skin.SpriteSuperplay : skin.SpriteFullcombo;
            }
            NumberCombo.SetActive(false);
            ImageGrade.SetActive(false);
            // Only the streak's own badge shows; the other one must not linger over it.
            Hide(super ? ImageFullCombo : ImageSuperplay);
            badge.LocalScale = new Vector2(BADGE_START_SCALE);
            badge.SetActive(true);
            badge.Color = Color.White.WithAlpha(0);
            Animate = true;
        }
        else
        {
            HideBadges();
        }
        RestartAnimation();
    }

    /// <summary>Shows the miss word with the combo (0 after a miss).</summary>
    public void ShowMiss(int combo)
    {
        var skin = NotePanel.Skin;
        SetCombo(combo, skin);
        ImageGrade.Sprite = skin?.UseGrade == true ? skin.SpriteGradeMiss : SpriteMiss;
        SetActive(true);
        ImageGrade.SetActive(true);
        NumberCombo.SetActive(true);
        // A miss ends every streak, so no badge may stay up.
        HideBadges();
        RestartAnimation();
    }

    protected override void Update(float elapsedTime)
    {
        if (Animate)
        {
            StepBadge(ImageSuperplay);
            StepBadge(ImageFullCombo);
        }
        if (!UseAnimator || float.IsPositiveInfinity(animationTime))
        {
            return;
        }
        animationTime += elapsedTime;
        var pop = Math.Clamp(1 - animationTime / POP_DURATION, 0, 1);
        content.LocalScale = new Vector2(1 + (POP_SCALE - 1) * pop);
        content.CanvasGroup!.Alpha = Math.Clamp(1 - (animationTime - POP_DURATION - HOLD_DURATION) / FADE_DURATION, 0, 1);
    }

    private void SetCombo(int combo, NoteSkin? skin)
    {
        NumberCombo.Value = combo;
        if (skin?.UseGrade == true && NumberCombo.TargetSprite != skin.SpriteComboNumbers)
        {
            NumberCombo.ResetSprite(skin.SpriteComboNumbers);
        }
    }

    // A broken streak never comes back in a play, so the badges go and their animation stops with them.
    private void HideBadges()
    {
        Animate = false;
        Hide(ImageSuperplay);
        Hide(ImageFullCombo);
    }

    private static void Hide(Image badge)
    {
        badge.Color = Color.White.WithAlpha(0);
        badge.SetActive(false);
    }

    private void RestartAnimation()
    {
        if (!UseAnimator)
        {
            return;
        }
        animationTime = 0;
        content.LocalScale = new Vector2(POP_SCALE);
        content.CanvasGroup!.Alpha = 1;
    }

    private static void StepBadge(Image badge)
    {
        var scale = badge.LocalScale.X;
        badge.LocalScale = new Vector2(scale + (1 - scale) * BADGE_SCALE_EASE);
        badge.Color = Color.Lerp(badge.Color, Color.White, BADGE_COLOR_EASE);
    }

    private Image Badge(string name, Sprite? sprite)
    {
        var badge = Add(new Image(name) { Sprite = sprite, RaycastTarget = false, PreserveAspect = true })
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(WIDTH, 96));
        Hide(badge);
        return badge;
    }
}
