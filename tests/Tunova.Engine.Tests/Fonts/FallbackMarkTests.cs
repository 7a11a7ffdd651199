/*
 * Checks what is drawn for characters that the ordinary faces lack: a filled mark for unknown
 * ones, nothing for joiners and selectors, and an installed symbol font or else the mark for
 * emoji. Each test lays out or resolves a character, then rasterizes the resulting glyph through
 * the face that supplied it.
 */
using Tunova.Engine.Fonts;

namespace Tunova.Engine.Tests.Fonts;

public class FallbackMarkTests
{
    private const string GRINNING = "\U0001F600";

    // A code point of the last private use plane, which no shipped font fills.
    private const string UNKNOWN = "\U0010FFFD";

    public static TheoryData<string> Fonts => new() { "built-in letters", "platform fonts" };

    /// <summary>
    /// Without a platform font both kinds give the built-in letters, so these theories still run on
    /// such a machine instead of being skipped.
    /// </summary>
    private static Font FontFor(string kind) =>
        kind == "platform fonts" && TestFonts.Font is { } platform ? platform : new Font([new BuiltinFace()]);

    [Theory]
    [MemberData(nameof(Fonts))]
    public void ACharacterNoFontHasDrawsAFilledMarkNotAnEmptyBox(string kind)
    {
        var font = FontFor(kind);

        var layout = TextLayout.Build(font, 40, "A" + UNKNOWN + "B");

        var mark = layout.Glyphs[1];
        Assert.IsType<FallbackFace>(mark.Face);
        Assert.True(mark.Advance > 20, "the mark takes the room of a letter");
        Assert.True(layout.Glyphs[2].X >= mark.X + mark.Advance, "the next letter follows the mark");
        // Coverage holds one byte per pixel, row by row. With w = 20 and h = 30 the index checked
        // below is 6 * 20 + 10 - 5 = 125: row 6, column 5.
        var (coverage, w, h, _, _) = mark.Face.Rasterize(mark.Glyph, mark.Face.ScaleFor(40));
        Assert.True(w > 0 && h > 0);
        // An empty box is open in its middle and along the inside of its edge; the mark is filled there, with a cut-out.
        Assert.Equal(255, coverage[h / 5 * w + w / 2 - w / 4]);
        Assert.Contains(coverage, c => c == 0);
        Assert.True(coverage.Count(c => c == 255) > w * h / 2, "most of the mark is ink");
    }

    [Theory]
    [InlineData("\u2764\uFE0F", "variation selector")]
    [InlineData("\U0001F468\u200D\U0001F469", "zero-width joiner")]
    public void JoinersAndSelectorsTakeNoRoom(string text, string why)
    {
        var font = FontFor("platform fonts");

        var layout = TextLayout.Build(font, 40, text);

        // CharIndex leads from a glyph back to its UTF-16 position, and Single demands exactly one
        // glyph for the joiner or selector.
        var invisible = layout.Glyphs.Single(g => text[g.CharIndex] is '\uFE0F' or '\u200D');
        Assert.True(invisible.Advance == 0, why);
        Assert.Equal(0, invisible.Face.Rasterize(invisible.Glyph, 1).Width);
    }

    [FontFact]
    public void EmojiComeFromAnInstalledOutlineEmojiFontElseFromTheMark()
    {
        var symbols = FontLocator.Locate().Where(s => FontLocator.DrawsSymbols(s.Path)).ToList();

        var (face, glyph) = TestFonts.Font!.Resolve(char.ConvertToUtf32(GRINNING, 0));

        if (symbols.Count == 0)
        {
            Assert.IsType<FallbackFace>(face);
            return;
        }
        var trueType = Assert.IsType<TrueTypeFace>(face);
        Assert.Contains(symbols, s => s.Path == trueType.Name);
        Assert.Contains(trueType.Rasterize(glyph, trueType.ScaleFor(32)).Coverage, c => c > 128);
    }
}
