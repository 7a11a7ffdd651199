using StbTrueTypeSharp;

namespace Tunova.Engine.Fonts;

/// <summary>
/// One face of a TrueType/OpenType file (a .ttc holds several; <see cref="Index"/> picks one). Keeps the file's
/// bytes pinned for its whole life, as the rasteriser reads them through a pointer. Frame thread only.
/// </summary>
public sealed unsafe class TrueTypeFace : FontFace
{
    private readonly byte[] data;
    private readonly StbTrueType.stbtt_fontinfo info = new();
    private readonly Dictionary<int, int> glyphs = [];

    private TrueTypeFace(string name, byte[] pinnedData, int index)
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

    public override string Name { get; }

    /// <summary>Face index within a font collection; 0 for a single font.</summary>
    public int Index { get; }

    public override int Ascent { get; }

    public override int Descent { get; }

    public override int LineGap { get; }

    /// <summary>The same face over the same bytes with a glyph cache of its own, for a font used on another thread.</summary>
    public TrueTypeFace Share() => new(Name, data, Index);

    /// <summary>Reads a face from font file bytes; throws <see cref="InvalidDataException"/> for a file it cannot use.</summary>
    public static TrueTypeFace FromBytes(string name, ReadOnlySpan<byte> bytes, int index = 0)
    {
        var pinned = GC.AllocateUninitializedArray<byte>(bytes.Length, pinned: true);
        bytes.CopyTo(pinned);
        return new TrueTypeFace(name, pinned, index);
    }

    public static TrueTypeFace FromFile(string path, int index = 0) => FromBytes(path, File.ReadAllBytes(path), index);

    public override float ScaleFor(float size) => StbTrueType.stbtt_ScaleForMappingEmToPixels(info, size);

    public override int GlyphIndex(int codepoint)
    {
        if (!glyphs.TryGetValue(codepoint, out var glyph))
        {
            glyph = StbTrueType.stbtt_FindGlyphIndex(info, codepoint);
            glyphs[codepoint] = glyph;
        }
        return glyph;
    }

    public override int Advance(int glyph)
    {
        int advance, bearing;
        StbTrueType.stbtt_GetGlyphHMetrics(info, glyph, &advance, &bearing);
        return advance;
    }

    public override int Kerning(int first, int second) => StbTrueType.stbtt_GetGlyphKernAdvance(info, first, second);

    public override (byte[] Coverage, int Width, int Height, int OffsetX, int OffsetY) Rasterize(int glyph, float scale)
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
