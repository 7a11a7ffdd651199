namespace Tunova.Server.Demo.Art;

/// <summary>
/// Paints the demo catalogue's pictures in code: covers, artist portraits and banners, each a
/// gradient with one of a few abstract compositions (a synth sunset, bubbles, rings, waves,
/// shards) and the initials or title in the dot font.
/// </summary>
public static class CoverPainter
{
    public const int COVER_SIZE = 512;
    public const int PORTRAIT_SIZE = 256;
    public const int BANNER_WIDTH = 720;
    public const int BANNER_HEIGHT = 280;

    private const int COMPOSITIONS = 5;

    public static Canvas PaintCover(string title, SeededRandom random)
    {
        var canvas = new Canvas(COVER_SIZE, COVER_SIZE);
        var palette = Palette.FromHue(random.NextDouble(), random);
        Compose(canvas, palette, random, random.NextInt(COMPOSITIONS));
        canvas.Vignette(0.45f);
        var initials = Initials(title);
        var cell = COVER_SIZE * 0.045;
        var margin = COVER_SIZE * 0.07;
        Lettering(canvas, initials, margin, COVER_SIZE - margin - PixelFont.GLYPH_HEIGHT * cell, cell);
        return canvas;
    }

    public static Canvas PaintPortrait(string name, SeededRandom random)
    {
        var canvas = new Canvas(PORTRAIT_SIZE, PORTRAIT_SIZE);
        var palette = Palette.FromHue(random.NextDouble(), random);
        Compose(canvas, palette, random, 2);
        var centre = PORTRAIT_SIZE / 2.0;
        canvas.Circle(centre, centre, PORTRAIT_SIZE * 0.34, palette.Dark, 0.75f);
        canvas.Ring(centre, centre, PORTRAIT_SIZE * 0.34, 3, palette.Accent, 0.9f);
        var initials = Initials(name);
        var cell = PORTRAIT_SIZE * 0.045;
        Lettering(canvas, initials, centre - PixelFont.Measure(initials, cell) / 2, centre - PixelFont.GLYPH_HEIGHT * cell / 2, cell);
        return canvas;
    }

    /// <summary>A banner with <paramref name="title"/> and, smaller below it, <paramref name="subtitle"/> when given.</summary>
    public static Canvas PaintBanner(string title, string? subtitle, SeededRandom random)
    {
        var canvas = new Canvas(BANNER_WIDTH, BANNER_HEIGHT);
        var palette = Palette.FromHue(random.NextDouble(), random);
        Compose(canvas, palette, random, random.Pick([1, 3, 4]));
        var text = title.ToUpperInvariant();
        var small = subtitle?.ToUpperInvariant() ?? "";
        var cell = Math.Min(12, BANNER_WIDTH * 0.86 / Math.Max(1, text.Length * (PixelFont.GLYPH_WIDTH + 1) - 1));
        var smallCell = Math.Min(cell / 2, BANNER_WIDTH * 0.86 / Math.Max(1, small.Length * (PixelFont.GLYPH_WIDTH + 1) - 1));
        var left = BANNER_WIDTH * 0.04;
        var gap = 2 * cell;
        var height = PixelFont.GLYPH_HEIGHT * cell + (small.Length > 0 ? gap + PixelFont.GLYPH_HEIGHT * smallCell : 0);
        var top = (BANNER_HEIGHT - height) / 2;
        var width = Math.Max(PixelFont.Measure(text, cell), PixelFont.Measure(small, smallCell));
        // A dark plate under the lettering keeps it readable over any composition.
        canvas.RoundedRectangle(left, top - 2 * cell, left + width + 4 * cell, top + height + 2 * cell, 2 * cell, palette.Dark, 0.55f);
        Lettering(canvas, text, left + 2 * cell, top, cell);
        Lettering(canvas, small, left + 2 * cell, top + PixelFont.GLYPH_HEIGHT * cell + gap, smallCell);
        return canvas;
    }

    /// <summary>The first drawable letter of the first two words ("Neon Rain" gives "NR").</summary>
    public static string Initials(string text) => string.Concat(text
        .Split(' ', StringSplitOptions.RemoveEmptyEntries)
        .Select(word => word.FirstOrDefault(PixelFont.CanDraw))
        .Where(c => c != default)
        .Take(2)
        .Select(char.ToUpperInvariant));

    private static void Lettering(Canvas canvas, string text, double left, double top, double cell)
    {
        PixelFont.Draw(canvas, text, left + cell * 0.3, top + cell * 0.3, cell, Rgb.Black, 0.45f);
        PixelFont.Draw(canvas, text, left, top, cell, Rgb.White, 0.95f);
    }

    private static void Compose(Canvas canvas, Palette palette, SeededRandom random, int composition)
    {
        var (w, h) = (canvas.Width, canvas.Height);
        var size = Math.Min(w, h);
        switch (composition)
        {
            case 0:
                Sunset(canvas, palette, random);
                break;
            case 1:
                canvas.FillGradient(palette.Dark, palette.Mid, random.NextDouble(0, Math.PI));
                for (var i = 0; i < 22; i++)
                {
                    var color = random.Chance(0.5) ? palette.Accent : palette.Light;
                    var (x, y, r) = (random.NextDouble(0, w), random.NextDouble(0, h), random.NextDouble(0.03, 0.22) * size);
                    if (random.Chance(0.3))
                    {
                        canvas.Ring(x, y, r, random.NextDouble(1.5, 5), color, (float)random.NextDouble(0.3, 0.7));
                    }
                    else
                    {
                        canvas.Circle(x, y, r, color, (float)random.NextDouble(0.12, 0.45));
                    }
                }
                break;
            case 2:
                canvas.FillGradient(palette.Dark, palette.Mid, random.NextDouble(0, Math.PI));
                var (px, py) = (random.NextDouble(0.2, 0.8) * w, random.NextDouble(0.2, 0.8) * h);
                canvas.Glow(px, py, size * 0.35, palette.Accent, 0.6f);
                for (var i = 1; i <= 9; i++)
                {
                    canvas.Ring(px, py, i * size * 0.09, random.NextDouble(1, size * 0.02), i % 2 == 0 ? palette.Accent : palette.Light, 0.7f - i * 0.06f);
                }
                break;
            case 3:
                canvas.FillGradient(palette.Mid, palette.Light, Math.PI / 2);
                for (var i = 0; i < 4; i++)
                {
                    var (baseline, amplitude, frequency, phase) = (h * (0.4 + 0.15 * i), h * random.NextDouble(0.03, 0.09),
                        random.NextDouble(1, 3) * 2 * Math.PI / w, random.NextDouble(0, 2 * Math.PI));
                    var color = palette.Accent.Mix(palette.Dark, i / 3f);
                    canvas.FillBelow(x => baseline + amplitude * Math.Sin(x * frequency + phase), color, 0.85f);
                }
                break;
            default:
                canvas.FillGradient(palette.Dark, palette.Mid, random.NextDouble(0, Math.PI));
                canvas.Glow(random.NextDouble(0, w), random.NextDouble(0, h), size * 0.4, palette.Accent, 0.5f);
                for (var i = 0; i < 14; i++)
                {
                    (double, double) Point() => (random.NextDouble(-0.1, 1.1) * w, random.NextDouble(-0.1, 1.1) * h);
                    var color = random.Pick([palette.Accent, palette.Light, palette.Mid]);
                    canvas.Triangle(Point(), Point(), Point(), color, (float)random.NextDouble(0.15, 0.5));
                }
                break;
        }
    }

    /// <summary>A striped sun over a receding grid.</summary>
    private static void Sunset(Canvas canvas, Palette palette, SeededRandom random)
    {
        var (w, h) = (canvas.Width, canvas.Height);
        canvas.FillGradient(palette.Dark, palette.Mid, Math.PI / 2);
        var horizon = h * 0.68;
        var (cx, radius) = (w * random.NextDouble(0.35, 0.65), h * random.NextDouble(0.22, 0.3));
        canvas.Glow(cx, horizon - radius * 0.6, radius * 1.2, palette.Accent, 0.5f);
        canvas.Circle(cx, horizon - radius * 0.6, radius, palette.Accent, 1f);
        for (var k = 0; k < 5; k++)
        {
            var y = horizon - radius * 0.6 + k * radius * 0.16;
            canvas.RoundedRectangle(cx - radius - 1, y, cx + radius + 1, y + 2 + k * 2.2, 0, palette.Mid.Mix(palette.Dark, 0.3f), 1f);
        }
        canvas.FillBelow(_ => horizon, palette.Dark, 1f);
        for (var i = -8; i <= 8; i++)
        {
            var bottom = cx + i * w * 0.16;
            canvas.Triangle((cx + i * 1.5, horizon), (bottom - 1.5, h), (bottom + 1.5, h), palette.Light, 0.5f);
        }
        for (var k = 1; k < 8; k++)
        {
            var y = horizon + (h - horizon) * (k * k) / 49.0;
            canvas.RoundedRectangle(0, y - 0.8, w, y + 0.8, 0, palette.Light, 0.5f);
        }
    }
}
