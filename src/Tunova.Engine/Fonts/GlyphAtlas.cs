using Tunova.Engine.Graphics;

namespace Tunova.Engine.Fonts;

/// <summary>Where a rasterised glyph sits in the atlas, and how it is placed against the pen.</summary>
/// <param name="OffsetX">Pixels from the pen to the bitmap's left edge.</param>
/// <param name="OffsetY">Pixels from the baseline down to the bitmap's top edge (negative: above the baseline).</param>
public readonly record struct AtlasGlyph(Texture? Page, int X, int Y, int Width, int Height, int OffsetX, int OffsetY);

/// <summary>
/// Glyphs rasterised on demand into atlas pages: pages start zero-filled, glyphs are packed on shelves with
/// padding, each glyph is white with its coverage in alpha so it can be tinted, and every addition marks its
/// rectangle dirty for the backend to update. Frame thread only.
/// </summary>
public sealed class GlyphAtlas(int pageSize = 1024, int padding = 2)
{
    private readonly Dictionary<(FontFace Face, int Glyph, int PixelSize), AtlasGlyph> glyphs = [];
    private readonly List<Texture> pages = [];
    private int shelfX;
    private int shelfY;
    private int shelfHeight;

    public IReadOnlyList<Texture> Pages => pages;

    /// <summary>Number of glyphs rasterised so far.</summary>
    public int GlyphCount => glyphs.Count;

    /// <summary>
    /// Drops every glyph and page (their GPU copies too); glyphs are rasterised again as texts draw. Called when
    /// the pixel density changes, so that a window being resized does not pile up pages of sizes no longer shown.
    /// </summary>
    public void Clear()
    {
        foreach (var page in pages)
        {
            page.Dispose();
        }
        pages.Clear();
        glyphs.Clear();
        shelfX = 0;
        shelfY = 0;
        shelfHeight = 0;
    }

    /// <summary>The glyph at a whole pixel size, rasterising it on first use.</summary>
    public AtlasGlyph Get(FontFace face, int glyph, int pixelSize)
    {
        var key = (face, glyph, pixelSize);
        if (glyphs.TryGetValue(key, out var found))
        {
            return found;
        }
        var (coverage, w, h, ox, oy) = face.Rasterize(glyph, face.ScaleFor(pixelSize));
        var placed = w == 0 ? new AtlasGlyph(null, 0, 0, 0, 0, ox, oy) : Place(coverage, w, h, ox, oy);
        glyphs[key] = placed;
        return placed;
    }

    private AtlasGlyph Place(byte[] coverage, int w, int h, int ox, int oy)
    {
        var cellW = w + padding * 2;
        var cellH = h + padding * 2;
        if (cellW > pageSize || cellH > pageSize)
        {
            // A glyph larger than a page (a huge font size) is not drawn rather than overflowing the page.
            return new AtlasGlyph(null, 0, 0, 0, 0, ox, oy);
        }
        if (pages.Count == 0 || shelfX + cellW > pageSize)
        {
            shelfY += shelfHeight;
            shelfX = 0;
            shelfHeight = 0;
        }
        if (pages.Count == 0 || shelfY + cellH > pageSize)
        {
            pages.Add(new Texture(pageSize, pageSize, keepPixels: true));
            shelfX = 0;
            shelfY = 0;
            shelfHeight = 0;
        }
        var page = pages[^1];
        var pixels = page.Pixels!;
        for (var y = 0; y < cellH; y++)
        {
            for (var x = 0; x < cellW; x++)
            {
                var gx = x - padding;
                var gy = y - padding;
                var a = gx >= 0 && gx < w && gy >= 0 && gy < h ? coverage[gy * w + gx] : (byte)0;
                var i = ((shelfY + y) * pageSize + shelfX + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = a;
            }
        }
        page.MarkDirty(shelfX, shelfY, cellW, cellH);
        var placed = new AtlasGlyph(page, shelfX + padding, shelfY + padding, w, h, ox, oy);
        shelfX += cellW;
        shelfHeight = Math.Max(shelfHeight, cellH);
        return placed;
    }
}
