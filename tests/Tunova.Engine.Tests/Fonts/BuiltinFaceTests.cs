/*
 * Checks the block letters that stand in when no font file can be loaded: loading falls back to
 * them with a log line, and small letters share the capitals' glyphs.
 */
using Tunova.Engine.Fonts;

namespace Tunova.Engine.Tests.Fonts;

public class BuiltinFaceTests
{
    [Fact]
    public void WithoutAnyFontFileTextsFallBackToBuiltInLetters()
    {
        // Must exist before the load, since it receives just the lines logged after it is
        // installed.
        var capture = new LogCapture();

        var font = Font.Load([new FontSource("/no/such/font.ttf", 0)]);

        Assert.IsType<BuiltinFace>(font.Primary);
        Assert.Contains(capture.Lines, l => l.Contains("no usable font was found"));
        Assert.True(TextLayout.Build(font, 20, "Score 100").Width > 0);
    }

    [Theory]
    [InlineData('A', 'A')]
    [InlineData('a', 'A')]
    [InlineData('7', '7')]
    [InlineData('한', 0)]
    public void SmallLettersShowAsCapitalsAndOthersAsABox(char codepoint, int glyph)
    {
        var face = new BuiltinFace();

        Assert.Equal(glyph, face.GlyphIndex(codepoint));
        // The box, glyph 0, has the same size and offset as a letter.
        var (coverage, w, h, _, offsetY) = face.Rasterize(face.GlyphIndex(codepoint), face.ScaleFor(20));
        Assert.Equal((10, 14, -14), (w, h, offsetY));
        Assert.Contains(coverage, c => c == 255);
    }
}
