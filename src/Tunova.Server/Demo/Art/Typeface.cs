using StbTrueTypeSharp;

namespace Tunova.Server.Demo.Art;

/// <summary>
/// One face of a TrueType/OpenType file, read through StbTrueTypeSharp. The rasteriser reads the file through a
/// pointer, so the bytes stay pinned; pictures are painted in parallel, so every use takes the face's lock.
/// </summary>
public sealed unsafe class Typeface
{
    private readonly byte[] data;
    private readonly StbTrueType.stbtt_fontinfo info = new();

    private Typeface(byte[] pinned, int index)
    {
        data = pinned;
        fixed (byte* p = data)
        {
            var offset = StbTrueType.stbtt_GetFontOffsetForIndex(p, index);
            if (offset < 0 || StbTrueType.stbtt_InitFont(info, p, offset) == 0)
            {
                throw new InvalidDataException($"no readable font face {index}");
            }
        }
    }

    /// <summary>Reads a face; throws <see cref="IOException"/> or <see cref="InvalidDataException"/> for a file it cannot use.</summary>
    public static Typeface Open(FontFile file)
    {
        // Read straight into the pinned array: a CJK collection is some twenty megabytes.
        using var stream = File.OpenRead(file.Path);
        var pinned = GC.AllocateUninitializedArray<byte>(checked((int)stream.Length), pinned: true);
        stream.ReadExactly(pinned);
        return new Typeface(pinned, file.Index);
    }

    /// <summary>The face's glyph for <paramref name="codepoint"/>, or 0 when it has none.</summary>
    public int Glyph(int codepoint)
    {
        lock (info)
        {
            return StbTrueType.stbtt_FindGlyphIndex(info, codepoint);
        }
    }

    /// <summary>Pixels per font unit for type of <paramref name="size"/> pixels to the em, the same measure in every
    /// face, so a Latin face and a CJK face set side by side match.</summary>
    public float Scale(double size)
    {
        lock (info)
        {
            return StbTrueType.stbtt_ScaleForMappingEmToPixels(info, (float)size);
        }
    }

    /// <summary>How far the pen moves after <paramref name="glyph"/>, kerned towards <paramref name="next"/> (0 for none), in font units.</summary>
    public int Advance(int glyph, int next)
    {
        lock (info)
        {
            int advance, bearing;
            StbTrueType.stbtt_GetGlyphHMetrics(info, glyph, &advance, &bearing);
            return next == 0 ? advance : advance + StbTrueType.stbtt_GetGlyphKernAdvance(info, glyph, next);
        }
    }

    /// <summary>The glyph's coverage (0..255, row by row) and where its top-left corner sits from the pen on the baseline.</summary>
    public (byte[] Coverage, int Width, int Height, int Left, int Top) Render(int glyph, float scale, float shiftX)
    {
        lock (info)
        {
            int x0, y0, x1, y1;
            StbTrueType.stbtt_GetGlyphBitmapBoxSubpixel(info, glyph, scale, scale, shiftX, 0, &x0, &y0, &x1, &y1);
            var (w, h) = (x1 - x0, y1 - y0);
            if (w <= 0 || h <= 0)
            {
                return ([], 0, 0, x0, y0);
            }
            var coverage = new byte[w * h];
            fixed (byte* p = coverage)
            {
                StbTrueType.stbtt_MakeGlyphBitmapSubpixel(info, p, w, h, w, scale, scale, shiftX, 0, glyph);
            }
            return (coverage, w, h, x0, y0);
        }
    }
}
