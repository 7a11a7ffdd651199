using StbTrueTypeSharp;

namespace Tunova.Engine.Fonts;

/// <summary>
/// One face of a TrueType/OpenType file (a .ttc holds several; <see cref="Index"/> picks one). Keeps the file's
/// bytes pinned for its whole life, as the rasteriser reads them through a pointer. Frame thread only.
/// </summary>
public sealed unsafe class FontFace
{
    private readonly byte[] data;
    private readonly StbTrueType.stbtt_fontinfo info = new();
    private readonly Dictionary<int, int> glyphs = [];

    private FontFace(string name, byte[] pinnedData, int index)
    {
        Name = name;
        Index = index;
        data = pinnedData;
        fixed (byte* p = data)
        {
            var offset = StbTrueType.stbtt_GetFontOffsetForIndex(p, index);
            if (offset < 0 || StbTrueType.stbtt_InitFont(info, p, offset) == 0)
            {
                throw new InvalidDataException($"\"{name}\" has no readable font face {index}");
            }
            int ascent, descent, lineGap;
            StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
            Ascent = ascent;
            Descent = descent;
            LineGap = lineGap;
        }
    }

    /// <summary>Where the face came from, for log lines.</summary>
    public string Name { get; }

    /// <summary>Face index within a font collection; 0 for a single font.</summary>
    public int Index { get; }

    /// <summary>Font units above the baseline.</summary>
    public int Ascent { get; }

    /// <summary>Font units below the baseline (negative).</summary>
    public int Descent { get; }

    public int LineGap { get; }

    /// <summary>Reads a face from font file bytes; throws <see cref="InvalidDataException"/> for a file it cannot use.</summary>
    public static FontFace FromBytes(string name, ReadOnlySpan<byte> bytes, int index = 0)
    {
        var pinned = GC.AllocateUninitializedArray<byte>(bytes.Length, pinned: true);
        bytes.CopyTo(pinned);
        return new FontFace(name, pinned, index);
    }

    public static FontFace FromFile(string path, int index = 0) => FromBytes(path, File.ReadAllBytes(path), index);

    /// <summary>Scale from font units to canvas units for a font size (the em height).</summary>
    public float ScaleFor(float size) => StbTrueType.stbtt_ScaleForMappingEmToPixels(info, size);

    /// <summary>The glyph index of a code point, 0 when the face lacks it.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (!glyphs.TryGetValue(codepoint, out var glyph))
        {
            glyph = StbTrueType.stbtt_FindGlyphIndex(info, codepoint);
            glyphs[codepoint] = glyph;
        }
        return glyph;
    }

    /// <summary>Advance width of a glyph in font units.</summary>
    public int Advance(int glyph)
    {
        int advance, bearing;
        StbTrueType.stbtt_GetGlyphHMetrics(info, glyph, &advance, &bearing);
        return advance;
    }

    /// <summary>Kerning between two glyphs in font units.</summary>
    public int Kerning(int first, int second) => StbTrueType.stbtt_GetGlyphKernAdvance(info, first, second);

    /// <summary>
    /// Rasterises a glyph at <paramref name="scale"/> (font units to pixels): coverage bytes, row by row from the
    /// top, and the offset of the bitmap's top-left corner from the pen position on the baseline (y downwards).
    /// </summary>
    public (byte[] Coverage, int Width, int Height, int OffsetX, int OffsetY) Rasterize(int glyph, float scale)
    {
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        var w = x1 - x0;
        var h = y1 - y0;
        if (w <= 0 || h <= 0)
        {
            return ([], 0, 0, x0, y0);
        }
        var coverage = new byte[w * h];
        fixed (byte* p = coverage)
        {
            StbTrueType.stbtt_MakeGlyphBitmap(info, p, w, h, w, scale, scale, glyph);
        }
        return (coverage, w, h, x0, y0);
    }
}
