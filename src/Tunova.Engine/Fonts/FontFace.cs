namespace Tunova.Engine.Fonts;

/// <summary>One typeface: metrics in font units, glyph lookup and rasterisation. Frame thread only.</summary>
public abstract class FontFace
{
    /// <summary>Where the face came from, for log lines.</summary>
    public abstract string Name { get; }

    /// <summary>Font units above the baseline.</summary>
    public abstract int Ascent { get; }

    /// <summary>Font units below the baseline (negative).</summary>
    public abstract int Descent { get; }

    public abstract int LineGap { get; }

    /// <summary>Scale from font units to canvas units for a font size (the em height).</summary>
    public abstract float ScaleFor(float size);

    /// <summary>The glyph index of a code point, 0 when the face lacks it.</summary>
    public abstract int GlyphIndex(int codepoint);

    /// <summary>Advance width of a glyph in font units.</summary>
    public abstract int Advance(int glyph);

    /// <summary>Kerning between two glyphs in font units.</summary>
    public abstract int Kerning(int first, int second);

    /// <summary>
    /// Rasterises a glyph at <paramref name="scale"/> (font units to pixels): coverage bytes, row by row from the
    /// top, and the offset of the bitmap's top-left corner from the pen position on the baseline (y downwards).
    /// </summary>
    public abstract (byte[] Coverage, int Width, int Height, int OffsetX, int OffsetY) Rasterize(int glyph, float scale);
}
