using Microsoft.Extensions.Logging;

namespace Tunova.Server.Demo.Art;

/// <summary>
/// Sets lines of text on a <see cref="Canvas"/> with real fonts: each character comes from the first face that has
/// it (a Latin face first, a CJK face after it). Without any face nothing is lettered, and the pictures carry their
/// drawing alone.
/// </summary>
public sealed class TypeSetter
{
    /// <summary>No fonts: the plain fallback.</summary>
    public static readonly TypeSetter NONE = new([]);

    private readonly IReadOnlyList<Typeface> faces;

    public TypeSetter(IReadOnlyList<Typeface> faces)
    {
        this.faces = faces;
    }

    public bool HasType => faces.Count > 0;

    /// <summary>The faces of <paramref name="files"/> that can be read, in order; the others are named in the log and skipped.</summary>
    public static TypeSetter Load(IEnumerable<FontFile> files, ILogger logger)
    {
        var faces = new List<Typeface>();
        foreach (var file in files)
        {
            try
            {
                faces.Add(Typeface.Open(file));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidDataException or IndexOutOfRangeException)
            {
                logger.LogWarning("The font {Path} (face {Index}) cannot be used for the demo pictures: {Error}", file.Path, file.Index, e.Message);
            }
        }
        if (faces.Count == 0)
        {
            logger.LogWarning("No font for the demo pictures: they are drawn without lettering (set Tunova:DemoFonts)");
            return NONE;
        }
        return new TypeSetter(faces);
    }

    /// <summary>Width in pixels of <paramref name="text"/> at <paramref name="size"/> pixels to the em.</summary>
    public double Measure(string text, double size) => Place(text, size).Sum(g => g.Advance);

    /// <summary>Sets <paramref name="text"/> with its baseline at <paramref name="baseline"/>, starting at <paramref name="left"/>.</summary>
    public void Draw(Canvas canvas, string text, double left, double baseline, double size, Rgb color, float opacity)
    {
        var pen = left;
        foreach (var (face, glyph, scale, advance) in Place(text, size))
        {
            var whole = Math.Floor(pen);
            var (coverage, w, h, x0, y0) = face.Render(glyph, scale, (float)(pen - whole));
            var (x, y) = ((int)whole + x0, (int)Math.Round(baseline) + y0);
            for (var row = 0; row < h; row++)
            {
                for (var col = 0; col < w; col++)
                {
                    canvas.Blend(x + col, y + row, color, opacity * coverage[row * w + col] / 255f);
                }
            }
            pen += advance;
        }
    }

    /// <summary>
    /// The largest size up to <paramref name="size"/> at which <paramref name="text"/> fits <paramref name="width"/>,
    /// never below a third of it.
    /// </summary>
    public double Fit(string text, double size, double width)
    {
        var measured = Measure(text, size);
        return measured <= width ? size : Math.Max(size / 3, size * width / measured);
    }

    /// <summary>Each character's face, glyph, scale and advance in pixels (kerned within one face).</summary>
    private List<(Typeface Face, int Glyph, float Scale, double Advance)> Place(string text, double size)
    {
        var placed = new List<(Typeface Face, int Glyph, float Scale, double Advance)>();
        if (!HasType)
        {
            return placed;
        }
        var chosen = text.EnumerateRunes().Select(rune =>
        {
            foreach (var face in faces)
            {
                var glyph = face.Glyph(rune.Value);
                if (glyph != 0)
                {
                    return (face, glyph);
                }
            }
            return (faces[0], 0);
        }).ToArray();
        for (var i = 0; i < chosen.Length; i++)
        {
            var (face, glyph) = chosen[i];
            var next = i + 1 < chosen.Length && chosen[i + 1].Item1 == face ? chosen[i + 1].Item2 : 0;
            var scale = face.Scale(size);
            placed.Add((face, glyph, scale, face.Advance(glyph, next) * scale));
        }
        return placed;
    }
}
