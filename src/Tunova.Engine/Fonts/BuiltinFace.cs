/*
 * Serves glyphs from a constant table of 5×7 bit patterns, so no font file is read and the face
 * holds no changing state. GlyphIndex turns a code point into a glyph number, which is the table's
 * own character code or 0 when there is no entry. Advance and Rasterize take that number, and
 * ScaleFor gives the factor from font units to pixels that Rasterize expects.
 */
namespace Tunova.Engine.Fonts;

/// <summary>
/// A small block-letter face built into the engine, used only when no font file can be found so that texts stay
/// readable: digits, Latin capitals (small letters show as capitals) and common punctuation on a 5×7 grid.
/// Anything else draws as the font's fallback mark.
/// </summary>
public sealed class BuiltinFace : FontFace
{
    // Font units per grid cell; an em is ten cells.
    private const int CELL = 100;

    // Seven rows of five bits per glyph, top row first, as two hex digits a row.
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['A'] = "0E11111F111111",
        ['B'] = "1E11111E11111E",
        ['C'] = "0E11101010110E",
        ['D'] = "1E11111111111E",
        ['E'] = "1F10101E10101F",
        ['F'] = "1F10101E101010",
        ['G'] = "0E11101711110F",
        ['H'] = "1111111F111111",
        ['I'] = "0E04040404040E",
        ['J'] = "0702020202120C",
        ['K'] = "11121418141211",
        ['L'] = "1010101010101F",
        ['M'] = "111B1515111111",
        ['N'] = "11111915131111",
        ['O'] = "0E11111111110E",
        ['P'] = "1E11111E101010",
        ['Q'] = "0E11111115120D",
        ['R'] = "1E11111E141211",
        ['S'] = "0F10100E01011E",
        ['T'] = "1F040404040404",
        ['U'] = "1111111111110E",
        ['V'] = "11111111110A04",
        ['W'] = "1111111515150A",
        ['X'] = "11110A040A1111",
        ['Y'] = "11110A04040404",
        ['Z'] = "1F01020408101F",
        ['0'] = "0E11131519110E",
        ['1'] = "040C040404040E",
        ['2'] = "0E11010204081F",
        ['3'] = "1F02040201110E",
        ['4'] = "02060A121F0202",
        ['5'] = "1F101E0101110E",
        ['6'] = "0608101E11110E",
        ['7'] = "1F010204080808",
        ['8'] = "0E11110E11110E",
        ['9'] = "0E11110F01020C",
        [' '] = "00000000000000",
        ['.'] = "00000000000C0C",
        [','] = "000000000C0408",
        [':'] = "000C0C000C0C00",
        [';'] = "000C0C000C0408",
        ['!'] = "04040404040004",
        ['?'] = "0E110102040004",
        ['-'] = "0000001F000000",
        ['+'] = "0004041F040400",
        ['/'] = "01010204081010",
        ['('] = "02040808080402",
        [')'] = "08040202020408",
        ['\''] = "04040800000000",
        ['"'] = "0A0A0000000000",
        ['%'] = "18190204081303",
        ['='] = "00001F001F0000",
        ['_'] = "0000000000001F",
        ['#'] = "0A0A1F0A1F0A0A",
        ['<'] = "02040810080402",
        ['>'] = "08040201020408",
        ['*'] = "0004150E150400",
        ['&'] = "0C12140815120D",
        ['@'] = "0E11171517100E",
        ['['] = "0E08080808080E",
        [']'] = "0E02020202020E",
    };

    /// <summary>
    /// Same row format as the table, kept outside it because glyph 0 has no character of its own.
    /// </summary>
    private static readonly string MissingGlyph = "1F11111111111F";

    public override string Name => "built-in block letters";

    /// <summary>
    /// Ascent and descent together span ten cells, one em, so with no line gap lines sit exactly
    /// one em apart.
    /// </summary>
    public override int Ascent => 8 * CELL;

    public override int Descent => -2 * CELL;

    public override int LineGap => 0;

    public override float ScaleFor(float size) => size / (10f * CELL);

    public override int GlyphIndex(int codepoint)
    {
        // Small letters must be folded before the lookup, since the table has only capitals as
        // keys.
        if (codepoint is >= 'a' and <= 'z')
        {
            codepoint -= 'a' - 'A';
        }
        // The range check comes before the cast, which would otherwise wrap a large code point
        // onto a table key: 0x10041 would become 'A'.
        return codepoint < char.MaxValue && Glyphs.ContainsKey((char)codepoint) ? codepoint : 0;
    }

    /// <summary>
    /// Five cells of letter plus one of space, the same for every glyph.
    /// </summary>
    public override int Advance(int glyph) => 6 * CELL;

    public override int Kerning(int first, int second) => 0;

    public override (byte[] Coverage, int Width, int Height, int OffsetX, int OffsetY) Rasterize(int glyph, float scale)
    {
        // A nonzero glyph must come from GlyphIndex; a number without a table entry throws
        // KeyNotFoundException.
        var rows = glyph == 0 ? MissingGlyph : Glyphs[(char)glyph];
        var cell = CELL * scale;
        // At size 20 the scale is 0.02 and a cell 2 pixels, giving a 10×14 bitmap; tiny sizes
        // still get one pixel.
        var w = Math.Max(1, (int)MathF.Round(5 * cell));
        var h = Math.Max(1, (int)MathF.Round(7 * cell));
        var coverage = new byte[w * h];
        for (var y = 0; y < h; y++)
        {
            // With 2-pixel cells, y = 6 falls in row 3, whose hex digits start at index 6.
            var bits = Convert.ToInt32(rows.Substring(Math.Min(6, (int)(y / cell)) * 2, 2), 16);
            for (var x = 0; x < w; x++)
            {
                var column = Math.Min(4, (int)(x / cell));
                // Bit 4 is the leftmost column, so the mask moves right as the column grows.
                if ((bits & (0x10 >> column)) != 0)
                {
                    coverage[y * w + x] = 255;
                }
            }
        }
        // Half a cell on the left centres the letter in its advance, and -h stands the bitmap on
        // the baseline.
        return (coverage, w, h, (int)MathF.Round(cell * 0.5f), -h);
    }
}
