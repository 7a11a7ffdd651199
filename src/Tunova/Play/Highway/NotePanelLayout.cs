using Tunova.Engine.Views;

namespace Tunova.UI.Controls;

/// <summary>
/// The play screen's own views that a note skin restyles when the highway is set up: backgrounds, the status
/// elements (score, countdown, pause, progress), the life gauge and the grade display's rectangle. The play screen
/// builds them and hands them in; any may be left out.
/// </summary>
public sealed class NotePanelLayout
{
    /// <summary>The layout's own background, hidden when the skin brings one.</summary>
    public Image? Background { get; init; }

    /// <summary>The image that shows the skin's background.</summary>
    public Image? SkinBackground { get; init; }

    /// <summary>The second background behind the highway.</summary>
    public Image? BackBackground { get; init; }

    public Graphic? ScoreText { get; init; }

    public Graphic? ScoreLabel { get; init; }

    public IReadOnlyList<Graphic> CountdownTexts { get; init; } = [];

    public Image? PauseImage { get; init; }

    public Image? ProgressImage { get; init; }

    public Image? LifeBack { get; init; }

    public Image? LifeFore { get; init; }

    public Image? LifeOver { get; init; }

    public Image? LifeHandle { get; init; }

    /// <summary>The grade display's rectangle, scaled by the skin's grade scale.</summary>
    public View? RectGrade { get; init; }

    /// <summary>Restyles the views after <paramref name="skin"/>.</summary>
    public void Apply(NoteSkin skin)
    {
        if (skin.UseBackground)
        {
            Background?.SetActive(false);
            if (SkinBackground != null)
            {
                SkinBackground.SetActive(true);
                SkinBackground.Sprite = skin.SpriteBackground;
                SkinBackground.Color = skin.BackgroundColor;
                SkinBackground.Type = skin.BackgroundType;
            }
            Paint(ScoreText, skin);
            Paint(ScoreLabel, skin);
            foreach (var text in CountdownTexts)
            {
                Paint(text, skin);
            }
            Paint(PauseImage, skin);
            if (PauseImage != null)
            {
                PauseImage.Sprite = skin.SpritePauseButton;
            }
            Paint(ProgressImage, skin);
        }
        else
        {
            Background?.SetActive(true);
            SkinBackground?.SetActive(false);
        }
        if (BackBackground != null)
        {
            BackBackground.SetActive(skin.UseBackBackground);
            if (skin.UseBackBackground)
            {
                BackBackground.Sprite = skin.SpriteBackBackground;
            }
        }
        if (skin.UseLife)
        {
            Show(LifeBack, skin.SpriteLifeBack);
            Show(LifeFore, skin.SpriteLifeFore);
            Show(LifeHandle, skin.SpriteLifeHandle);
            if (LifeOver != null)
            {
                LifeOver.SetActive(skin.SpriteLifeOver != null);
                LifeOver.Sprite = skin.SpriteLifeOver;
            }
        }
        if (RectGrade != null)
        {
            RectGrade.LocalScale = new System.Numerics.Vector2(skin.GradeScale);
        }
    }

    private static void Paint(Graphic? graphic, NoteSkin skin)
    {
        if (graphic != null)
        {
            graphic.Color = skin.StatusColor;
        }
    }

    private static void Show(Image? image, Engine.Graphics.Sprite? sprite)
    {
        if (image != null)
        {
            image.SetActive(true);
            image.Sprite = sprite;
        }
    }
}
