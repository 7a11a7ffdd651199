using Tunova.Engine;
using Tunova.Engine.Graphics;
using Tunova.Engine.Views;

namespace Tunova.UI.Controls;

/// <summary>
/// The look of the highway and of the play screen around it: an asset loaded by resource path
/// ("ingame/noteskin_{0}"). Every value is the skin author's choice; nothing here is computed. Where a field comes
/// in Easy/Norm/Hard variants, difficulty 0 takes Easy, 1 Norm and 2 Hard (<see cref="ByDifficulty{T}"/>).
/// Effect sheets are <see cref="VFX_COLUMNS"/> × <see cref="VFX_ROWS"/> frames, as the effect templates expect.
/// A grade line sprite is measured at 100 pixels per unit: the line is as tall in units as its texture in pixels.
/// </summary>
public sealed class NoteSkin
{
    /// <summary>Columns of every effect sheet.</summary>
    public const int VFX_COLUMNS = 4;

    /// <summary>Rows of every effect sheet.</summary>
    public const int VFX_ROWS = 4;

    /// <summary>The skin's id, the {0} of its resource path.</summary>
    public required string Id { get; init; }

    // Background and the play screen's status elements.
    public bool UseBackground { get; init; }
    public Sprite? SpriteBackground { get; init; }
    public Color BackgroundColor { get; init; } = Color.White;
    public ImageType BackgroundType { get; init; } = ImageType.Simple;

    /// <summary>Colour of the score, countdown, pause and progress elements.</summary>
    public Color StatusColor { get; init; } = Color.White;
    public Sprite? SpritePauseButton { get; init; }
    public bool UseBackBackground { get; init; }
    public Sprite? SpriteBackBackground { get; init; }

    // Life gauge.
    public bool UseLife { get; init; }
    public Sprite? SpriteLifeBack { get; init; }
    public Sprite? SpriteLifeFore { get; init; }

    /// <summary>Optional gloss over the gauge; null when the skin has none.</summary>
    public Sprite? SpriteLifeOver { get; init; }
    public Sprite? SpriteLifeHandle { get; init; }

    // Grade display.
    public bool UseGrade { get; init; }

    /// <summary>Ten digits 0..9 side by side in one strip, cut by a "_MainTex" offset of digit / 10 and scale 0.1.</summary>
    public Sprite? SpriteComboNumbers { get; init; }
    public Sprite? SpriteGradePerfect { get; init; }
    public Sprite? SpriteGradeGreat { get; init; }
    public Sprite? SpriteGradeGood { get; init; }
    public Sprite? SpriteGradeBad { get; init; }
    public Sprite? SpriteGradeMiss { get; init; }
    public float GradeScale { get; init; } = 1f;
    public bool UseSuperplay { get; init; }
    public Sprite? SpriteSuperplay { get; init; }
    public Sprite? SpriteFullcombo { get; init; }

    // Notes.
    public Sprite? SpriteShortHead { get; init; }
    public Sprite? SpriteLongHead { get; init; }
    public Sprite? SpriteLongTale { get; init; }
    public Sprite? SpritePressHead { get; init; }
    public Sprite? SpritePressTale { get; init; }
    public Sprite? SpriteMissHead { get; init; }
    public Sprite? SpriteMissTale { get; init; }

    // Grade line and beat.
    public Sprite? SpriteGradeLineEasy { get; init; }
    public Sprite? SpriteGradeLineNorm { get; init; }
    public Sprite? SpriteGradeLineHard { get; init; }
    public Color GradeLineUnderBeatColor { get; init; } = Color.White;
    public Color BeatColor { get; init; } = Color.White;

    // Lanes.
    public bool UseLane { get; init; }
    public Sprite? SpriteLaneEasy { get; init; }
    public Sprite? SpriteLaneNorm { get; init; }
    public Sprite? SpriteLaneHard { get; init; }
    public Sprite? SpriteLaneFxEasy { get; init; }
    public Sprite? SpriteLaneFxNorm { get; init; }
    public Sprite? SpriteLaneFxHard { get; init; }
    public bool UseLaneSplit { get; init; }
    public Color LaneSplitColor { get; init; } = Color.White;
    public Sprite? SpriteLaneHighlight { get; init; }

    // Effects.
    public bool UseVfxHit { get; init; }
    public Sprite? SpriteVfxHitEasy { get; init; }
    public Sprite? SpriteVfxHitNorm { get; init; }
    public Sprite? SpriteVfxHitHard { get; init; }
    public Sprite? SpriteVfxHitLong { get; init; }
    public Sprite? SpriteVfxPressLong { get; init; }
    public bool UseVfxKill { get; init; }
    public Sprite? SpriteVfxKillEasy { get; init; }
    public Sprite? SpriteVfxKillNorm { get; init; }
    public Sprite? SpriteVfxKillHard { get; init; }
    public Sprite? SpriteVfxKillLong { get; init; }
    public bool VfxBlendAdd { get; init; }
    public bool VfxRotateRand { get; init; }

    /// <summary>The Easy (0), Norm (1) or Hard (2, and anything above) variant of a field.</summary>
    public static T ByDifficulty<T>(int difficulty, T easy, T norm, T hard) => difficulty switch
    {
        <= 0 => easy,
        1 => norm,
        _ => hard,
    };
}
