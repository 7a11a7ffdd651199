using System.Numerics;

namespace Tunova.UI.Controls;

/// <summary>
/// The skins' lettering: the few capitals and the digits the grade display needs, as polylines in a unit box
/// (x 0..1, y 0..1 downwards), so that words and digit strips are drawn by code at any size without a font file.
/// </summary>
internal static class StrokeFont
{
    /// <summary>Width of a glyph box relative to its height.</summary>
    public const float GLYPH_ASPECT = 0.62f;

    /// <summary>Space between glyph boxes relative to the height.</summary>
    public const float SPACING = 0.24f;

    private static readonly Dictionary<char, Vector2[][]> glyphs = new()
    {
        ['A'] = [P(0, 1, 0.5f, 0, 1, 1), P(0.2f, 0.62f, 0.8f, 0.62f)],
        ['B'] = [P(0, 0.5f, 0, 0, 0.65f, 0, 0.9f, 0.12f, 0.9f, 0.38f, 0.65f, 0.5f, 0, 0.5f, 0, 1, 0.7f, 1, 1, 0.85f, 1, 0.65f, 0.7f, 0.5f)],
        ['C'] = [P(1, 0.15f, 0.8f, 0, 0.2f, 0, 0, 0.2f, 0, 0.8f, 0.2f, 1, 0.8f, 1, 1, 0.85f)],
        ['D'] = [P(0, 0, 0, 1, 0.6f, 1, 1, 0.7f, 1, 0.3f, 0.6f, 0, 0, 0)],
        ['E'] = [P(1, 0, 0, 0, 0, 1, 1, 1), P(0, 0.5f, 0.75f, 0.5f)],
        ['F'] = [P(1, 0, 0, 0, 0, 1), P(0, 0.5f, 0.75f, 0.5f)],
        ['G'] = [P(1, 0.15f, 0.8f, 0, 0.2f, 0, 0, 0.2f, 0, 0.8f, 0.2f, 1, 0.8f, 1, 1, 0.8f, 1, 0.55f, 0.55f, 0.55f)],
        ['I'] = [P(0.5f, 0, 0.5f, 1), P(0.2f, 0, 0.8f, 0), P(0.2f, 1, 0.8f, 1)],
        ['L'] = [P(0, 0, 0, 1, 1, 1)],
        ['M'] = [P(0, 1, 0, 0, 0.5f, 0.55f, 1, 0, 1, 1)],
        ['N'] = [P(0, 1, 0, 0, 1, 1, 1, 0)],
        ['O'] = [P(0.2f, 0, 0.8f, 0, 1, 0.2f, 1, 0.8f, 0.8f, 1, 0.2f, 1, 0, 0.8f, 0, 0.2f, 0.2f, 0)],
        ['P'] = [P(0, 1, 0, 0, 0.75f, 0, 1, 0.15f, 1, 0.4f, 0.75f, 0.55f, 0, 0.55f)],
        ['R'] = [P(0, 1, 0, 0, 0.75f, 0, 1, 0.15f, 1, 0.4f, 0.75f, 0.55f, 0, 0.55f), P(0.55f, 0.55f, 1, 1)],
        ['S'] = [P(1, 0.12f, 0.8f, 0, 0.2f, 0, 0, 0.15f, 0, 0.38f, 0.2f, 0.5f, 0.8f, 0.5f, 1, 0.62f, 1, 0.85f, 0.8f, 1, 0.2f, 1, 0, 0.88f)],
        ['T'] = [P(0, 0, 1, 0), P(0.5f, 0, 0.5f, 1)],
        ['U'] = [P(0, 0, 0, 0.8f, 0.2f, 1, 0.8f, 1, 1, 0.8f, 1, 0)],
        ['Y'] = [P(0, 0, 0.5f, 0.5f, 1, 0), P(0.5f, 0.5f, 0.5f, 1)],
        ['0'] = [P(0.25f, 0, 0.75f, 0, 1, 0.2f, 1, 0.8f, 0.75f, 1, 0.25f, 1, 0, 0.8f, 0, 0.2f, 0.25f, 0)],
        ['1'] = [P(0.2f, 0.2f, 0.55f, 0, 0.55f, 1), P(0.2f, 1, 0.9f, 1)],
        ['2'] = [P(0, 0.2f, 0.2f, 0, 0.8f, 0, 1, 0.2f, 1, 0.4f, 0, 1, 1, 1)],
        ['3'] = [P(0, 0.1f, 0.2f, 0, 0.8f, 0, 1, 0.18f, 1, 0.35f, 0.75f, 0.5f, 0.35f, 0.5f), P(0.75f, 0.5f, 1, 0.65f, 1, 0.82f, 0.8f, 1, 0.2f, 1, 0, 0.9f)],
        ['4'] = [P(0.75f, 1, 0.75f, 0, 0, 0.7f, 1, 0.7f)],
        ['5'] = [P(1, 0, 0.1f, 0, 0, 0.45f, 0.75f, 0.42f, 1, 0.6f, 1, 0.82f, 0.8f, 1, 0.15f, 1, 0, 0.9f)],
        ['6'] = [P(0.9f, 0.05f, 0.6f, 0, 0.2f, 0.1f, 0, 0.45f, 0, 0.8f, 0.2f, 1, 0.8f, 1, 1, 0.8f, 1, 0.62f, 0.8f, 0.45f, 0.2f, 0.45f, 0, 0.6f)],
        ['7'] = [P(0, 0, 1, 0, 0.4f, 1)],
        ['8'] = [P(0.5f, 0.5f, 0.15f, 0.38f, 0.1f, 0.15f, 0.3f, 0, 0.7f, 0, 0.9f, 0.15f, 0.85f, 0.38f, 0.5f, 0.5f, 0.1f, 0.65f, 0, 0.85f, 0.2f, 1, 0.8f, 1, 1, 0.85f, 0.9f, 0.65f, 0.5f, 0.5f)],
        ['9'] = [P(0.1f, 0.95f, 0.4f, 1, 0.8f, 0.9f, 1, 0.55f, 1, 0.2f, 0.8f, 0, 0.2f, 0, 0, 0.2f, 0, 0.38f, 0.2f, 0.55f, 0.8f, 0.55f, 1, 0.4f)],
    };

    /// <summary>Width of <paramref name="text"/> set at <paramref name="height"/> pixels (a space is one glyph box).</summary>
    public static float Measure(string text, float height) =>
        text.Length == 0 ? 0 : text.Length * GLYPH_ASPECT * height + (text.Length - 1) * SPACING * height;

    /// <summary>
    /// The strokes of <paramref name="text"/> centred on <paramref name="centre"/>, in glyph boxes
    /// <paramref name="height"/> pixels tall; characters without a glyph leave a gap.
    /// </summary>
    public static IEnumerable<Vector2[]> Layout(string text, Vector2 centre, float height)
    {
        var x = centre.X - Measure(text, height) / 2;
        var top = centre.Y - height / 2;
        var width = GLYPH_ASPECT * height;
        foreach (var ch in text)
        {
            if (glyphs.TryGetValue(ch, out var strokes))
            {
                foreach (var stroke in strokes)
                {
                    var placed = new Vector2[stroke.Length];
                    for (var i = 0; i < stroke.Length; i++)
                    {
                        placed[i] = new Vector2(x + stroke[i].X * width, top + stroke[i].Y * height);
                    }
                    yield return placed;
                }
            }
            x += width + SPACING * height;
        }
    }

    private static Vector2[] P(params float[] xy)
    {
        var points = new Vector2[xy.Length / 2];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        }
        return points;
    }
}
