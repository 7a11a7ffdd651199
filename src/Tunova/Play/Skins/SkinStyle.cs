/*
 * Holds the palettes and drawing switches that tell the shipped skins apart, as one
 * immutable-by-property record per skin. NoteSkins walks the list at the end, formats each Id into
 * a resource path and hands the style to NoteSkinPainter when that path is first loaded. Static
 * initialisers run in textual order, so the list must stay below the styles it collects, or it
 * would capture nulls. A new skin needs both its own field and an entry in that list to be
 * registered.
 */
using Tunova.Engine;

namespace Tunova.UI.Controls;

/// <summary>The few choices that set one skin apart from another; the painters derive every sprite from them.</summary>
internal sealed record SkinStyle
{
    /// <summary>
    /// Becomes part of the resource path through NoteSkins.PathOf, so it must differ between skins.
    /// The same strings are repeated as constants in NoteSkins, and nothing ties the two together:
    /// change both at once.
    /// </summary>
    public required string Id { get; init; }
    /// <summary>
    /// Being required, this and the colours must be set by each initialiser or it won't compile;
    /// the optional properties further down fall back silently instead.
    /// </summary>
    public required SkinLook Look { get; init; }

    public required Color BackgroundTop { get; init; }
    public required Color BackgroundBottom { get; init; }

    /// <summary>Accent of difficulties 0, 1 and 2: lanes, grade line and hit light.</summary>
    public required Color[] Accents { get; init; }

    public required Color ShortNote { get; init; }
    public required Color LongNote { get; init; }
    public required Color PressNote { get; init; }
    public required Color MissNote { get; init; }

    /// <summary>Ink of words, digits and outlines.</summary>
    public required Color Ink { get; init; }

    /// <summary>Second colour of words: their glow or outline.</summary>
    public required Color InkEdge { get; init; }

    public required Color StatusColor { get; init; }
    public required Color LaneSplitColor { get; init; }
    public required Color BeatColor { get; init; }
    /// <summary>
    /// Carries about half the alpha of BeatColor in each shipped style, such as 0.25 against 0.5 in
    /// Neon, which keeps it the fainter of the two.
    /// </summary>
    public required Color UnderBeatColor { get; init; }

    /// <summary>Opacity of the lane strips' tint at their brightest.</summary>
    public float LaneTint { get; init; } = 0.35f;

    /// <summary>
    /// False unless a style sets it, so HighContrast and Sketch go without it.
    /// </summary>
    public bool VfxBlendAdd { get; init; }
    public bool VfxRotateRand { get; init; }
    public float GradeScale { get; init; } = 1f;

    public static readonly SkinStyle Default = new()
    {
        Id = "default",
        Look = SkinLook.Soft,
        BackgroundTop = Color.FromHex(0x161A2E),
        BackgroundBottom = Color.FromHex(0x07080F),
        Accents = [Global.COLOR_EASY, Global.COLOR_NORM, Global.COLOR_HARD],
        ShortNote = Color.FromHex(0xF2F5FF),
        LongNote = Color.FromHex(0x6FC8FF),
        PressNote = Color.FromHex(0xFFE27A),
        MissNote = Color.FromHex(0x5A5D6B),
        Ink = Color.White,
        InkEdge = Color.FromHex(0x6FC8FF),
        StatusColor = Color.White,
        LaneSplitColor = new Color(1, 1, 1, 0.12f),
        BeatColor = new Color(1, 1, 1, 0.35f),
        UnderBeatColor = new Color(1, 1, 1, 0.18f),
        LaneTint = 0.22f,
        VfxBlendAdd = true,
        VfxRotateRand = true,
    };

    /// <summary>
    /// The line colours repeat note colours as fractions: 0xFF2BD6 is 255, 43, 214, which over 255
    /// gives the 1, 0.17, 0.84 of BeatColor, and 0x00F0FF gives the 0, 0.94, 1 of the other two.
    /// Changing a note colour alone breaks the match.
    /// </summary>
    public static readonly SkinStyle Neon = new()
    {
        Id = "neon",
        Look = SkinLook.Neon,
        BackgroundTop = Color.FromHex(0x12002A),
        BackgroundBottom = Color.FromHex(0x000000),
        Accents = [Color.FromHex(0x00FFC8), Color.FromHex(0x00B4FF), Color.FromHex(0xFF2BD6)],
        ShortNote = Color.FromHex(0x00F0FF),
        LongNote = Color.FromHex(0xFF2BD6),
        PressNote = Color.FromHex(0xFFF35C),
        MissNote = Color.FromHex(0x4A3A5E),
        Ink = Color.White,
        InkEdge = Color.FromHex(0xFF2BD6),
        StatusColor = Color.FromHex(0x7DF9FF),
        LaneSplitColor = new Color(0, 0.94f, 1, 0.45f),
        BeatColor = new Color(1, 0.17f, 0.84f, 0.5f),
        UnderBeatColor = new Color(0, 0.94f, 1, 0.25f),
        LaneTint = 0.28f,
        VfxBlendAdd = true,
        VfxRotateRand = true,
    };

    /// <summary>
    /// Both background ends are black, so a blend between them stays flat, and InkEdge shows only
    /// where it lies over something lighter.
    /// </summary>
    public static readonly SkinStyle HighContrast = new()
    {
        Id = "highcontrast",
        Look = SkinLook.Contrast,
        BackgroundTop = Color.Black,
        BackgroundBottom = Color.Black,
        Accents = [Color.FromHex(0x00FF66), Color.FromHex(0x33CCFF), Color.FromHex(0xFF3333)],
        ShortNote = Color.White,
        LongNote = Color.FromHex(0xFFE600),
        PressNote = Color.FromHex(0x00FF66),
        MissNote = Color.FromHex(0x7F7F7F),
        Ink = Color.FromHex(0xFFE600),
        InkEdge = Color.Black,
        StatusColor = Color.FromHex(0xFFE600),
        LaneSplitColor = Color.White,
        BeatColor = new Color(1, 1, 1, 0.6f),
        UnderBeatColor = new Color(1, 1, 1, 0.3f),
        LaneTint = 0.12f,
        GradeScale = 1.2f,
    };

    /// <summary>
    /// The one light background, so ink and lines are dark: 0.15 of 255 is about 38, or 0x26,
    /// matching Ink. White lines as in Default would fade into the paper.
    /// </summary>
    public static readonly SkinStyle Sketch = new()
    {
        Id = "sketch",
        Look = SkinLook.Sketch,
        BackgroundTop = Color.FromHex(0xF4EEDC),
        BackgroundBottom = Color.FromHex(0xE6DCC2),
        Accents = [Color.FromHex(0x2E8B57), Color.FromHex(0x3B5BA5), Color.FromHex(0xC0392B)],
        ShortNote = Color.FromHex(0x2B2B2B),
        LongNote = Color.FromHex(0x3B5BA5),
        PressNote = Color.FromHex(0xC0392B),
        MissNote = Color.FromHex(0xA8A293),
        Ink = Color.FromHex(0x262626),
        InkEdge = Color.FromHex(0xC0392B),
        StatusColor = Color.FromHex(0x262626),
        LaneSplitColor = new Color(0.15f, 0.15f, 0.15f, 0.55f),
        BeatColor = new Color(0.15f, 0.15f, 0.15f, 0.35f),
        UnderBeatColor = new Color(0.15f, 0.15f, 0.15f, 0.18f),
        LaneTint = 0.15f,
        VfxRotateRand = true,
    };

    /// <summary>The skins the game ships, in the order the shop lists them.</summary>
    public static readonly IReadOnlyList<SkinStyle> All = [Default, Neon, HighContrast, Sketch];
}
