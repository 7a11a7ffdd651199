/*
 * Covers text from measuring to drawing: widths, wrapping, shrinking to a box, the glyph atlas,
 * outlines, colour tags and the search for font files. Layout tests call TextLayout directly or
 * read a Text view's layout in a headless host, and drawing tests step that host and inspect its
 * draw list or atlas. Tests that look into an atlas build a font with an atlas of their own, so
 * glyphs from other tests cannot disturb them.
 */
using Tunova.Engine.Fonts;
using Tunova.Engine.Headless;
using Tunova.Engine.Views;

namespace Tunova.Engine.Tests.Fonts;

public class TextTests
{
    /// <summary>
    /// May be used just in tests marked FontFact or FontTheory, which are skipped when no platform
    /// font exists; in a plain Fact it could be null.
    /// </summary>
    private static Font Font => TestFonts.Font!;

    [FontFact]
    public void WidthGrowsWithTheTextAndHangulComesFromAFallbackFace()
    {
        var short1 = TextLayout.Build(Font, 28, "abc").Width;
        var long1 = TextLayout.Build(Font, 28, "abcabc").Width;
        var (face, glyph) = Font.Resolve('안');

        Assert.True(short1 > 0);
        Assert.Equal(short1 * 2, long1, 1);
        Assert.NotEqual(0, glyph);
        // Five letters must take more than 70 units, 14 each, which is half the font size.
        Assert.True(TextLayout.Build(Font, 28, "안녕하세요").Width > 5 * 14, $"Hangul is measured with {face.Name}");
    }

    [FontTheory]
    [InlineData("one two three four five six seven", 150)]
    [InlineData("averyveryverylongwordwithoutanyspace", 120)]
    [InlineData("안녕하세요 반갑습니다 리듬 게임", 160)]
    [InlineData("日本語の文章は空白なしで折り返す", 120)]
    public void WrappedLinesFitTheWidthAndKeepEveryCharacter(string text, float width)
    {
        var layout = TextLayout.Build(Font, 28, text, wrapWidth: width);

        Assert.True(layout.Lines.Count > 1);
        Assert.All(layout.Lines, line => Assert.True(line.Width <= width + 0.01f, $"line of width {line.Width}"));
        // Spaces are left out on both sides because a line break may swallow one; every other
        // character must come back once and in order.
        Assert.Equal(text.Replace(" ", ""), string.Concat(layout.Glyphs.Select(g => text[g.CharIndex])).Replace(" ", ""));
    }

    [FontFact]
    public void NewlinesBreakAndPreferredSizesFollow()
    {
        var host = new HeadlessHost(font: Font);
        var text = host.Root.Add(new Text("t") { Value = "first\nsecond line", Wrap = false, SizeDelta = new(400, 100) });

        var lines = text.GetLayout()!;

        Assert.Equal(2, lines.Lines.Count);
        Assert.Equal(lines.LineHeight * 2, text.PreferredHeight, 2);
        // The widest line sets the preferred width, here the second.
        Assert.Equal(TextLayout.Build(Font, 28, "second line").Width, text.PreferredWidth, 2);
    }

    [FontTheory]
    // wording, wrapping, box width, box height, the size it is set at (28 = not shrunk; 21 = the floor, still too wide)
    [InlineData("Play", false, 200, 40, 28)]
    [InlineData("Clasificación", false, 144, 40, 0)]
    [InlineData("A much longer wording than its box", false, 100, 40, 21)]
    [InlineData("one two three four five six seven eight nine ten", true, 300, 70, 0)]
    public void AShrinkableTextShrinksOnlyAsFarAsItsBoxNeeds(string wording, bool wrap, float width, float height, float expected)
    {
        var host = new HeadlessHost(font: Font);
        var text = host.Root.Add(new Text("t") { Value = wording, Wrap = wrap, FontSize = 28, MinFontSize = 21, SizeDelta = new(width, height) });

        var lines = text.GetLayout()!;

        // An expected size of 0 means that the result depends on the installed font. Then both
        // sides are checked: a result of 24 must fit the box, and 25 must not, so the text shrank
        // no further than needed.
        if (expected > 0)
        {
            Assert.Equal(expected, lines.Size);
        }
        else
        {
            Assert.InRange(lines.Size, 21, 27);
            Assert.True(wrap ? lines.Height <= height + 0.5f : lines.Width <= width + 0.5f, $"{lines.Width} x {lines.Height} at {lines.Size}");
            var oneLarger = TextLayout.Build(Font, lines.Size + 1, wording, wrapWidth: wrap ? width : null);
            Assert.False(wrap ? oneLarger.Height <= height + 0.5f : oneLarger.Width <= width + 0.5f, "one size larger fits too");
        }
        // The preferred width stays that of the unwrapped wording at size 28 even when the text is
        // drawn smaller, so shrinking does not change the room it asks for.
        Assert.Equal(TextLayout.Build(Font, 28, wording).Width, text.PreferredWidth, 2);
    }

    [FontFact]
    public void DrawingFillsTheAtlasAndMarksItDirty()
    {
        var atlas = new GlyphAtlas(256, 2);
        var font = new Font(Font.Faces, atlas);
        var host = new HeadlessHost(font: font);
        host.Root.Add(new Text("t") { Value = "Tunova 안녕", SizeDelta = new(400, 100) });

        host.Step();

        var page = Assert.Single(atlas.Pages);
        Assert.NotNull(page.DirtyRegion);
        Assert.Contains(host.Loop.DrawList.Commands, c => c.Texture == page);
        // White with coverage in alpha, so a tint colours it.
        var pixels = page.Pixels!;
        // Each pixel takes four bytes with alpha last, so i counts pixels and i * 4 + 3 is the
        // alpha of pixel i.
        var covered = Enumerable.Range(0, pixels.Length / 4).Where(i => pixels[i * 4 + 3] > 0).ToList();
        Assert.NotEmpty(covered);
        Assert.All(covered, i => Assert.Equal(255, pixels[i * 4]));
    }

    [FontFact]
    public void AnOutlineDrawsFourTintedCopiesUnderTheText()
    {
        var host = new HeadlessHost(font: Font);
        var text = host.Root.Add(new Text("nick") { Value = "DJ", Wrap = false, SizeDelta = new(200, 60), Color = Color.White });
        host.Step();
        var plain = host.Loop.DrawList.Vertices.Count;

        text.OutlineColor = Color.Red;
        host.Step();

        var vertices = host.Loop.DrawList.Vertices;
        // The text itself plus four copies make five times the vertices: 8 plain ones would become
        // 40, of which 32 are red. The last vertex is white because the text must be drawn after
        // its outline to lie on top.
        Assert.Equal(plain * 5, vertices.Count);
        Assert.Equal(plain * 4, vertices.Count(v => v.Color == Color.Red));
        Assert.Equal(Color.White, vertices[^1].Color);
    }

    [FontFact]
    public void ResizingTheWindowRasterisesGlyphsAfreshForTheNewDensity()
    {
        var font = new Font(Font.Faces, new GlyphAtlas(256, 2));
        var host = new HeadlessHost(font: font);
        host.Root.Add(new Text("t") { Value = "Tunova", SizeDelta = new(400, 100) });
        host.Step();
        var glyphs = font.Atlas.GlyphCount;
        // Kept from before the resizing, to see afterwards that this very page was let go.
        var oldPage = font.Atlas.Pages[0];

        // Nineteen window widths follow, each with its own pixel density. If glyphs of old
        // densities stayed in the atlas, the count would grow with each step instead of ending
        // where it began.
        for (var width = 541; width < 560; width++)
        {
            host.Backend.WindowSize = (width, width * 16 / 9);
            host.Step();
        }

        Assert.Equal(glyphs, font.Atlas.GlyphCount);
        Assert.True(oldPage.IsDisposed);
    }

    [Theory]
    [InlineData("plain", "plain", false)]
    [InlineData("<color=#FFD061>Lv</color> 10", "Lv 10", true)]
    [InlineData("<color=\"#676767\">grey</color>", "grey", true)]
    [InlineData("<color=nonsense>x</color>", "<color=nonsense>x</color>", false)]
    [InlineData("a < b > c", "a < b > c", false)]
    public void RichTextStripsColourTags(string source, string plain, bool coloured)
    {
        // Colours hold one entry per character left after stripping, null where no tag applies. A
        // tag whose colour cannot be read stays in the text together with its closing tag.
        var (text, colors) = RichText.Parse(source);

        Assert.Equal(plain, text);
        Assert.Equal(text.Length, colors.Length);
        Assert.Equal(coloured, colors.Any(c => c != null));
    }

    [Fact]
    public void NestedColoursApplyToTheirOwnCharacters()
    {
        // Closing the inner tag returns to the outer colour, not to none: c is green, d is red
        // again and e has no colour.
        var (text, colors) = RichText.Parse("a<color=#FF0000>b<color=#00FF00>c</color>d</color>e");

        Assert.Equal("abcde", text);
        Assert.Equal([null, Color.Red, new Color(0, 1, 0), Color.Red, null], colors);
    }

    [Fact]
    public void LocatorFindsFilesThatExist()
    {
        // A wanted path that does not exist is dropped from the result. The test also passes on a
        // machine without fonts, where the list may be empty.
        var sources = FontLocator.Locate("/no/such/font.ttf");

        Assert.All(sources, s => Assert.True(File.Exists(s.Path)));
        Assert.DoesNotContain(sources, s => s.Path == "/no/such/font.ttf");
    }
}
