/*
 * Measures how LetterSpacing lays out short texts in a block font whose fixed advance makes every
 * position exact. The tests set size, spacing and wrapping, then read glyph positions, widths,
 * line counts or the caret from the layout.
 */
using System.Numerics;
using Tunova.Engine.Fonts;
using Tunova.Engine.Headless;
using Tunova.UI.Controls;

namespace Tunova.Tests.Controls.Extra;

public sealed class LetterSpacingTests
{
    // Block letters: at size 10 every letter advances exactly 6 units, whatever fonts the machine has.
    private static readonly Font blocks = new([new BuiltinFace()]);

    private readonly HeadlessHost host = new(font: blocks);

    [Theory]
    [InlineData(0f, null, new[] { 0f, 6f, 12f }, 18f, 1)]
    [InlineData(10f, null, new[] { 0f, 7f, 14f }, 20f, 1)]
    [InlineData(-10f, null, new[] { 0f, 5f, 10f }, 16f, 1)]
    [InlineData(0f, 19f, new[] { 0f, 6f, 12f }, 18f, 1)]
    [InlineData(10f, 19f, new[] { 0f, 7f, 0f }, 13f, 2)]
    public void SpacingMovesEveryLetterAfterTheFirstAndNeverWidensPastTheLast(float spacing, float? wrapWidth, float[] xs, float width, int lines)
    {
        // Spacing counts in hundredths of the font size, so 10 at size 10 adds 1 unit after a
        // letter. "ABC" is then 7 + 7 + 6 = 20 wide; at a wrap width of 19 the C moves to a second
        // line and the widest line is 7 + 6 = 13.
        var label = host.Root.Add(new LetterSpacing("title") { FontSize = 10, Value = "ABC", Wrap = wrapWidth != null, Spacing = spacing });
        label.SizeDelta = new Vector2(wrapWidth ?? 100, 40);

        var layout = label.GetLayout()!;

        Assert.Equal(xs, layout.Glyphs.Select(g => g.X));
        Assert.Equal(width, layout.Width);
        Assert.Equal(lines, layout.Lines.Count);
    }

    [Fact]
    public void TheSpreadFollowsTheFontSize()
    {
        var label = host.Root.Add(new LetterSpacing("title") { FontSize = 10, Value = "AB", Wrap = false, Spacing = 50 });
        // Spacing 50 is half the font size: 5 units at size 10, and 10 units once the size is 20.
        Assert.Equal(6 + 5 + 6, label.PreferredWidth);

        label.FontSize = 20;
        host.Step();

        Assert.Equal(12 + 10 + 12, label.PreferredWidth);
    }

    [Fact]
    public void TheCaretAfterASpreadLetterSitsWhereTheNextLetterStarts()
    {
        var label = host.Root.Add(new LetterSpacing("title") { FontSize = 10, Value = "ABC", Wrap = false, Spacing = 20 });

        // The advance of 6 plus a spread of 2 puts the caret at 8, not at the letter's own edge.
        Assert.Equal((8f, 0), label.GetLayout()!.CaretPosition(1));
    }
}
