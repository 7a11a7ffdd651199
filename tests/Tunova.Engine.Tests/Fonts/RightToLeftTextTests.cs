/*
 * Follows Arabic through its stages: shaping picks the joined letter forms, levels and visual
 * order settle the reading direction, and layout and the text view turn both into positions. The
 * first two stages work on plain strings and run on any machine. The tests of glyphs and positions
 * need a platform font and are skipped without one.
 */
using Tunova.Engine.Fonts;
using Tunova.Engine.Headless;
using Tunova.Engine.Views;

namespace Tunova.Engine.Tests.Fonts;

/// <summary>Arabic is drawn joined and read from right to left, with numbers and Latin words inside it kept in their order.</summary>
public class RightToLeftTextTests
{
    /// <summary>
    /// Fills the place of a letter drawn as part of a ligature, so the shaped result keeps one
    /// entry per character: four letters with one lam-alef still give four entries.
    /// </summary>
    private const int ABSORBED = ArabicShaping.ABSORBED;

    public static TheoryData<string, string, int[]> Joinings => new()
    {
        { "a word: alef isolated, lam initial, then medial and final forms", "العربية", [0xFE8D, 0xFEDF, 0xFECC, 0xFEAE, 0xFE91, 0xFEF4, 0xFE94] },
        { "lam and alef make one ligature, after which no letter joins", "سلام", [0xFEB3, 0xFEFC, ABSORBED, 0xFEE1] },
        { "a lone lam-alef is the isolated ligature", "لا", [0xFEFB, ABSORBED] },
        { "a vowel mark does not break the join", "بَب", [0xFE91, 0x064E, 0xFE90] },
        { "a space ends a word's joins", "ب ب", [0xFE8F, ' ', 0xFE8F] },
        { "Latin letters and digits are left alone", "Lv 5", ['L', 'v', ' ', '5'] },
    };

    [Theory]
    [MemberData(nameof(Joinings))]
    public void LettersTakeTheFormOfTheirPlaceInTheWord(string why, string text, int[] expected)
    {
        Assert.True(expected.SequenceEqual(ArabicShaping.Shape(text)), why);
    }

    /// <summary>
    /// Expected values are string indexes listed from the left edge of the line to the right. For
    /// Arabic letters at 0 and 1, a space at 2 and the digits 12 at 3 and 4, the order 3, 4, 2, 1,
    /// 0 puts the number leftmost and the first letter rightmost.
    /// </summary>
    public static TheoryData<string, string, int[]> Orders => new()
    {
        { "Latin stays left to right", "abc", [0, 1, 2] },
        { "Arabic runs right to left", "ابت", [2, 1, 0] },
        { "digits after Arabic keep their order, left of it", "اب 12", [3, 4, 2, 1, 0] },
        { "a Latin word inside Arabic keeps its order", "ا Lv 5", [2, 3, 4, 5, 1, 0] },
        { "Arabic inside a Latin line turns alone", "ab مم", [0, 1, 2, 4, 3] },
        { "a time after Arabic reads as one number", "ب 1:05", [2, 3, 4, 5, 1, 0] },
        { "a grouped number after Arabic reads as one", "ب 1,200", [2, 3, 4, 5, 6, 1, 0] },
        { "a separator with a space beside it stays apart", "ب 1: 2", [5, 4, 3, 2, 1, 0] },
        { "a time keeps its colon between its digits", "اب 1:12", [3, 4, 5, 6, 2, 1, 0] },
        { "a minus stays before its number", "ا -5", [2, 3, 1, 0] },
        { "a percent sign stays after its number", "ا 5%", [2, 3, 1, 0] },
        { "a colon after a word is no part of a number", "اب: 5", [4, 3, 2, 1, 0] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void MixedRunsAreReadInTheirOwnDirections(string why, string text, int[] expected)
    {
        // The base direction comes from the text itself, so a line that opens with Latin stays
        // left to right and turns just its Arabic part.
        var levels = BidiReordering.Levels(text.ToCharArray(), BidiReordering.IsRightToLeft(text));

        Assert.True(expected.SequenceEqual(BidiReordering.VisualOrder(levels)), why);
    }

    [FontFact]
    public void AnArabicWordIsLaidOutJoinedFromTheRight()
    {
        var font = TestFonts.Font!;
        var layout = TextLayout.Build(font, 28, "العربية");
        // Glyphs stay in reading order while their X falls: the first one ends at the full width
        // and the last one starts at 0.
        var glyphs = layout.Glyphs;

        Assert.Equal(font.Resolve(0xFE8D).Glyph, glyphs[0].Glyph);
        Assert.True(glyphs.Zip(glyphs.Skip(1)).All(pair => pair.First.X > pair.Second.X), "each letter sits left of the one before it");
        Assert.Equal(0, glyphs[^1].X, 2);
        Assert.Equal(layout.Width, glyphs[0].X + glyphs[0].Advance, 2);
    }

    [FontTheory]
    // wording, the interface's direction, alignment, where its line must sit in a 400-wide box
    [InlineData("مرحبا بك", true, TextAnchor.MiddleLeft, "right")]
    [InlineData("Google", true, TextAnchor.MiddleLeft, "right")]
    [InlineData("X 1.0", true, TextAnchor.MiddleRight, "left")]
    [InlineData("مرحبا بك", true, TextAnchor.MiddleCenter, "centre")]
    [InlineData("مرحبا بك", false, TextAnchor.MiddleLeft, "left")]
    [InlineData("Welcome", false, TextAnchor.MiddleRight, "right")]
    public void ARightToLeftInterfaceStartsEveryTextAtTheRightOfItsBox(string wording, bool rightToLeft, TextAnchor alignment, string side)
    {
        var host = new HeadlessHost(font: TestFonts.Font);
        host.Root.RightToLeft = rightToLeft;
        var text = host.Root.Add(new Text("t") { Value = wording, Alignment = alignment, Wrap = false, SizeDelta = new(400, 60) });

        var lines = text.GetLayout()!;
        var left = text.LineOrigin(lines, 0).X;
        var box = text.Rect;

        var expected = side switch
        {
            "right" => box.XMax - lines.Width,
            "left" => box.X,
            _ => box.X + (box.Width - lines.Width) / 2,
        };
        Assert.Equal(expected, left, 2);
    }

    [FontFact]
    public void ABracketInArabicIsMirrored()
    {
        var font = TestFonts.Font!;
        // Index 2 is the opening bracket and index 4 the closing one; each must take the other's
        // glyph to face the right way.
        var layout = TextLayout.Build(font, 28, "ب (ت)");

        Assert.Equal(font.Resolve(')').Glyph, layout.Glyphs[2].Glyph);
        Assert.Equal(font.Resolve('(').Glyph, layout.Glyphs[4].Glyph);
    }
}
