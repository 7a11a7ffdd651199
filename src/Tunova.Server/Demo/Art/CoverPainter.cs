using System.Buffers;

namespace Tunova.Server.Demo.Art;

/// <summary>
/// Paints the demo catalogue's pictures in code: covers, artist portraits and banners, each a gradient with one of
/// a few abstract compositions (a synth sunset, bubbles, rings, waves, shards) lettered with the title or initials.
/// Every picture is painted at the size it is stored in, from a generator seeded alike, so a thumbnail is the
/// cover drawn small rather than the cover shrunk.
/// </summary>
public sealed class CoverPainter
{
    public const int COVER_SIZE = 512;
    public const int PORTRAIT_SIZE = 256;
    public const int BANNER_WIDTH = 720;
    public const int BANNER_HEIGHT = 280;

    private const int COMPOSITIONS = 5;

    /// <summary>How far a blurred cover's edges spread, in pixels of a 512-pixel cover.</summary>
    private const double BLUR_SOFTNESS = 40;

    private readonly TypeSetter type;
    private readonly ArrayPool<float>? pool;

    /// <param name="pool">Where the pictures' pixels come from; null for fresh arrays.</param>
    public CoverPainter(TypeSetter type, ArrayPool<float>? pool = null)
    {
        this.type = type;
        this.pool = pool;
    }

    /// <summary>A square cover of <paramref name="size"/> pixels with the title at its foot.</summary>
    public Canvas PaintCover(string title, SeededRandom random, int size)
    {
        var canvas = new Canvas(size, size, pool);
        PaintCoverArt(canvas, random);
        var margin = size * 0.07;
        var lines = Lines(title, size * 0.12, size - 2 * margin);
        var lineHeight = lines.Size * 1.15;
        var baseline = size - margin - (lines.Text.Count - 1) * lineHeight;
        foreach (var line in lines.Text)
        {
            Letter(canvas, line, margin, baseline, lines.Size);
            baseline += lineHeight;
        }
        return canvas;
    }

    /// <summary>The cover's art without its title and with every edge spread wide, as if seen through frosted glass.</summary>
    public Canvas PaintBlurredCover(SeededRandom random, int size)
    {
        var canvas = new Canvas(size, size, pool) { Softness = BLUR_SOFTNESS * size / COVER_SIZE };
        PaintCoverArt(canvas, random);
        return canvas;
    }

    public Canvas PaintPortrait(string name, SeededRandom random)
    {
        var canvas = new Canvas(PORTRAIT_SIZE, PORTRAIT_SIZE, pool);
        var palette = Palette.FromHue(random.NextDouble(), random);
        Compose(canvas, palette, random, 2);
        var centre = PORTRAIT_SIZE / 2.0;
        canvas.Circle(centre, centre, PORTRAIT_SIZE * 0.34, palette.Dark, 0.75f);
        canvas.Ring(centre, centre, PORTRAIT_SIZE * 0.34, 3, palette.Accent, 0.9f);
        var initials = Initials(name);
        var size = type.Fit(initials, PORTRAIT_SIZE * 0.36, PORTRAIT_SIZE * 0.5);
        // Capitals stand about 0.7 of the size above the baseline; centre them, not the whole line.
        Letter(canvas, initials, centre - type.Measure(initials, size) / 2, centre + size * 0.36, size);
        return canvas;
    }

    /// <summary>A banner of <paramref name="width"/> × <paramref name="height"/> with <paramref name="title"/> and,
    /// smaller below it, <paramref name="subtitle"/> when given.</summary>
    public Canvas PaintBanner(string title, string? subtitle, SeededRandom random, int width, int height)
    {
        var canvas = new Canvas(width, height, pool);
        var palette = Palette.FromHue(random.NextDouble(), random);
        Compose(canvas, palette, random, random.Pick([1, 3, 4]));
        if (!type.HasType)
        {
            return canvas;
        }
        var room = width * 0.8;
        var size = type.Fit(title, height * 0.2, room);
        var small = subtitle is null ? 0 : type.Fit(subtitle, height * 0.1, room);
        var gap = small > 0 ? height * 0.05 : 0;
        var block = size + gap + small;
        var (left, top) = (width * 0.07, (height - block) / 2);
        var plate = Math.Max(type.Measure(title, size), subtitle is null ? 0 : type.Measure(subtitle, small));
        // A dark plate under the lettering keeps it readable over any composition.
        canvas.RoundedRectangle(left - height * 0.06, top - height * 0.06, left + plate + height * 0.06, top + block + height * 0.08,
            height * 0.05, palette.Dark, 0.55f);
        Letter(canvas, title, left, top + size * 0.8, size);
        if (subtitle is not null)
        {
            Letter(canvas, subtitle, left, top + size + gap + small * 0.8, small);
        }
        return canvas;
    }

    /// <summary>The first letter of the first two words ("Neon Rain" gives "NR"); a single word gives its first letter.</summary>
    public static string Initials(string text) => string.Concat(text
        .Split(' ', StringSplitOptions.RemoveEmptyEntries)
        .Select(word => word.EnumerateRunes().FirstOrDefault(System.Text.Rune.IsLetterOrDigit))
        .Where(r => r.Value != 0)
        .Take(2)
        .Select(r => System.Text.Rune.ToUpperInvariant(r).ToString()));

    private static void PaintCoverArt(Canvas canvas, SeededRandom random)
    {
        var palette = Palette.FromHue(random.NextDouble(), random);
        Compose(canvas, palette, random, random.NextInt(COMPOSITIONS));
        canvas.Vignette(0.45f);
    }

    /// <summary>The title in one line at <paramref name="size"/>, or in two when that is too wide, shrunk to fit if need be.</summary>
    private (IReadOnlyList<string> Text, double Size) Lines(string title, double size, double width)
    {
        if (type.Measure(title, size) <= width)
        {
            return ([title], size);
        }
        var words = title.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length < 2)
        {
            return ([title], type.Fit(title, size, width));
        }
        // Break where the two lines come out most even.
        var split = Enumerable.Range(1, words.Length - 1)
            .MinBy(i => Math.Abs(type.Measure(string.Join(' ', words[..i]), size) - type.Measure(string.Join(' ', words[i..]), size)));
        string[] lines = [string.Join(' ', words[..split]), string.Join(' ', words[split..])];
        return (lines, lines.Min(line => type.Fit(line, size, width)));
    }

    /// <summary>White lettering over a soft dark shadow.</summary>
    private void Letter(Canvas canvas, string text, double left, double baseline, double size)
    {
        var offset = Math.Max(1, size * 0.05);
        type.Draw(canvas, text, left + offset, baseline + offset, size, Rgb.Black, 0.45f);
        type.Draw(canvas, text, left, baseline, size, Rgb.White, 0.95f);
    }

    private static void Compose(Canvas canvas, Palette palette, SeededRandom random, int composition)
    {
        var (w, h, u) = (canvas.Width, canvas.Height, canvas.Unit);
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
                        canvas.Ring(x, y, r, random.NextDouble(1.5, 5) * u, color, (float)random.NextDouble(0.3, 0.7));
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
                    canvas.Ring(px, py, i * size * 0.09, random.NextDouble(1, 10.24) * u, i % 2 == 0 ? palette.Accent : palette.Light, 0.7f - i * 0.06f);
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
        var (w, h, u) = (canvas.Width, canvas.Height, canvas.Unit);
        canvas.FillGradient(palette.Dark, palette.Mid, Math.PI / 2);
        var horizon = h * 0.68;
        var (cx, radius) = (w * random.NextDouble(0.35, 0.65), h * random.NextDouble(0.22, 0.3));
        canvas.Glow(cx, horizon - radius * 0.6, radius * 1.2, palette.Accent, 0.5f);
        canvas.Circle(cx, horizon - radius * 0.6, radius, palette.Accent, 1f);
        for (var k = 0; k < 5; k++)
        {
            var y = horizon - radius * 0.6 + k * radius * 0.16;
            canvas.RoundedRectangle(cx - radius - u, y, cx + radius + u, y + (2 + k * 2.2) * u, 0, palette.Mid.Mix(palette.Dark, 0.3f), 1f);
        }
        canvas.FillBelow(_ => horizon, palette.Dark, 1f);
        for (var i = -8; i <= 8; i++)
        {
            var bottom = cx + i * w * 0.16;
            canvas.Triangle((cx + i * 1.5 * u, horizon), (bottom - 1.5 * u, h), (bottom + 1.5 * u, h), palette.Light, 0.5f);
        }
        for (var k = 1; k < 8; k++)
        {
            var y = horizon + (h - horizon) * (k * k) / 49.0;
            canvas.RoundedRectangle(0, y - 0.8 * u, w, y + 0.8 * u, 0, palette.Light, 0.5f);
        }
    }
}
