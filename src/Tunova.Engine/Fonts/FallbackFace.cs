namespace Tunova.Engine.Fonts;

/// <summary>
/// The face behind every font's last resort: a code point that no loaded face has draws as a filled rounded square
/// with a question mark cut out of it, a mark that reads as "a character this machine cannot show" rather than an
/// empty box that looks like a drawing fault. Joiners, variation selectors and tag characters, which only shape the
/// characters around them, take no room at all. Stateless, so one instance serves every font and thread.
/// </summary>
public sealed class FallbackFace : FontFace
{
    /// <summary>The glyph of the mark.</summary>
    public const int MARK = 1;

    /// <summary>The glyph of no width for the characters that only join or select.</summary>
    public const int INVISIBLE = 2;

    public static readonly FallbackFace Instance = new();

    // Font units per em, as most fonts have it.
    private const int EM = 1000;

    // The question mark on a 5×7 grid, one row of five bits a line, top row first.
    private static readonly int[] QuestionMark = [0x0E, 0x11, 0x01, 0x02, 0x04, 0x00, 0x04];

    private FallbackFace()
    {
    }

    public override string Name => "fallback mark";

    public override int Ascent => 800;

    public override int Descent => -200;

    public override int LineGap => 0;

    public override float ScaleFor(float size) => size / EM;

    public override int GlyphIndex(int codepoint) => IsInvisible(codepoint) ? INVISIBLE : MARK;

    public override int Advance(int glyph) => glyph == MARK ? 800 : 0;

    public override int Kerning(int first, int second) => 0;

    /// <summary>Whether a code point only joins or selects the characters beside it and draws nothing itself.</summary>
    public static bool IsInvisible(int codepoint) =>
        codepoint is 0x200B or 0x200C or 0x200D or 0x2060 or 0xFEFF
            or >= 0xFE00 and <= 0xFE0F
            or >= 0xE0000 and <= 0xE007F
            or >= 0xE0100 and <= 0xE01EF;

    public override (byte[] Coverage, int Width, int Height, int OffsetX, int OffsetY) Rasterize(int glyph, float scale)
    {
        if (glyph != MARK)
        {
            return ([], 0, 0, 0, 0);
        }
        // A square of 0.7 em standing on the baseline, 0.05 em in from each side of its 0.8 em advance.
        var side = Math.Max(5, (int)MathF.Round(700 * scale));
        var coverage = new byte[side * side];
        var radius = side * 0.2f;
        var cell = side / 9f; // the mark's grid of 5×7 sits in the middle with two cells of margin
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var inside = Corner(x + 0.5f, y + 0.5f, side, radius);
                var gx = (int)MathF.Floor((x + 0.5f) / cell) - 2;
                var gy = (int)MathF.Floor((y + 0.5f) / cell - 1);
                var cut = gx is >= 0 and < 5 && gy is >= 0 and < 7 && (QuestionMark[gy] & (0x10 >> gx)) != 0;
                coverage[y * side + x] = cut ? (byte)0 : (byte)MathF.Round(inside * 255);
            }
        }
        var offsetX = (int)MathF.Round(50 * scale);
        return (coverage, side, side, offsetX, -side);
    }

    // Coverage of a pixel centre by the rounded square, smoothed over one pixel at the corners.
    private static float Corner(float x, float y, int side, float radius)
    {
        var dx = MathF.Max(0, MathF.Max(radius - x, x - (side - radius)));
        var dy = MathF.Max(0, MathF.Max(radius - y, y - (side - radius)));
        var distance = MathF.Sqrt(dx * dx + dy * dy) - radius;
        return Math.Clamp(0.5f - distance, 0, 1);
    }
}
