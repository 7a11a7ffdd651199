/*
 * Checks cover painting, lettering and soft edges by comparing pixels instead of stored reference
 * pictures. Most cases paint two pictures from equal random state and vary one thing, such as the
 * fonts, the size or the blur. The helpers at the end reduce a canvas to numbers: Distance
 * compares two colours, and Difference and Detail build on it. Tests that use real lettering need
 * the font files named in TestFonts to be installed.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Tunova.Server.Demo;
using Tunova.Server.Demo.Art;

namespace Tunova.Server.Tests.Demo;

public sealed class PictureTests
{
    private const int SEED = 5;

    /// <summary>
    /// Gives a new generator on each call, always from the same seed and name. Sharing one instance
    /// between two paintings would let the first move its state on, and the pictures would no
    /// longer be comparable.
    /// </summary>
    private static SeededRandom Random() => SeededRandom.For(SEED, "cover/test");

    [Fact]
    public void TheTitleIsLetteredAtTheFootOfTheCoverAndNowhereElse()
    {
        var lettered = new CoverPainter(TestFonts.Of(TestFonts.LATIN)).PaintCover("Neon Rain", Random(), 512);
        var plain = new CoverPainter(TypeSetter.NONE).PaintCover("Neon Rain", Random(), 512);

        // The upper 300 rows must match exactly. Rows 300 to 399 are left unchecked, as a margin
        // between the art and the lettering.
        Assert.Equal(0, Difference(lettered, plain, 0, 0, 512, 300));
        // White type over the art: the foot of the cover grows lighter where the letters are.
        Assert.True(Difference(lettered, plain, 0, 400, 512, 512) > 1000);
        Assert.True(Lightness(lettered, 0, 400, 512, 512) > Lightness(plain, 0, 400, 512, 512));
    }

    [Fact]
    public void CharactersMissingFromTheLatinFaceComeFromTheNextFace()
    {
        // Order matters: the Latin face is asked first, and the CJK face fills in what it lacks.
        var both = TestFonts.Of(TestFonts.LATIN, TestFonts.CJK);
        var cjkOnly = TestFonts.Of(TestFonts.CJK);
        var latinOnly = TestFonts.Of(TestFonts.LATIN);

        Assert.Equal(cjkOnly.Measure("夏の空", 40), both.Measure("夏の空", 40));
        Assert.Equal(Lettered(cjkOnly, "夏の空"), Lettered(both, "夏の空"));
        // Shows that the Latin face alone gives another picture, so the match above really comes
        // from the second face.
        Assert.NotEqual(Lettered(latinOnly, "夏の空"), Lettered(both, "夏の空"));
        // The first face keeps priority for characters it does have.
        Assert.Equal(latinOnly.Measure("Sky", 40), both.Measure("Sky", 40));
    }

    [Fact]
    public void FontsThatCannotBeReadLeaveThePicturesUnlettered()
    {
        using var folder = new TempFolder();
        var broken = System.IO.Path.Combine(folder.Path, "broken.ttf");
        File.WriteAllBytes(broken, [1, 2, 3, 4, 5, 6, 7, 8]);

        // Three ways to fail: a file that is no font, a path with no file, and an entry with no
        // path set. Load must get past them without throwing.
        var type = TypeSetter.Load([new FontFile { Path = broken }, new FontFile { Path = System.IO.Path.Combine(folder.Path, "missing.ttf") }, new FontFile()],
            NullLogger.Instance);

        Assert.False(type.HasType);
        Assert.Equal(0, type.Measure("Neon Rain", 40));
        var cover = new CoverPainter(type).PaintCover("Neon Rain", Random(), 128);
        Assert.Equal(0, Difference(cover, new CoverPainter(TypeSetter.NONE).PaintCover("Neon Rain", Random(), 128), 0, 0, 128, 128));
    }

    [Fact]
    public void AThumbnailIsTheCoverPaintedSmall()
    {
        var painter = new CoverPainter(TypeSetter.NONE);
        var cover = painter.PaintCover("Neon Rain", Random(), 512);
        var thumbnail = painter.PaintCover("Neon Rain", Random(), 128);
        // A cover from another seed serves as the control for the comparison below.
        var other = painter.PaintCover("Neon Rain", SeededRandom.For(SEED + 1, "cover/test"), 128);

        var (near, far) = (0.0, 0.0);
        for (var y = 0; y < 128; y++)
        {
            for (var x = 0; x < 128; x++)
            {
                // 512 / 128 = 4, so one thumbnail pixel stands for a 4 by 4 block: pixel (10, 20)
                // is compared with columns 40 to 43 and rows 80 to 83.
                var block = Average(cover, 4 * x, 4 * y, 4);
                near += Distance(block, thumbnail[x, y]);
                far += Distance(block, other[x, y]);
            }
        }
        Assert.True(near / (128 * 128) < 0.06, $"mean difference {near / (128 * 128)}");
        // A small mean difference alone would also pass if all covers looked alike, so the other
        // seed must be over three times as far away.
        Assert.True(far > 3 * near);
    }

    [Fact]
    public void TheBlurredCoverKeepsTheColoursAndLosesTheDetail()
    {
        var cover = new CoverPainter(TypeSetter.NONE).PaintCover("Neon Rain", Random(), 512);
        var blurred = new CoverPainter(TypeSetter.NONE).PaintBlurredCover(Random(), 512);

        // Averaging the whole picture ignores where colours lie, so only a shift in overall colour
        // shows.
        Assert.True(Distance(Average(cover, 0, 0, 512), Average(blurred, 0, 0, 512)) < 0.08);
        // The division is on integers: 905 sharp steps in the cover allow at most 89 in the
        // blurred one.
        Assert.True(Detail(blurred) < Detail(cover) / 10, $"{Detail(blurred)} against {Detail(cover)}");
    }

    /// <summary>
    /// The ramp is centred on the edge at 32.5 and is as wide as the softness. With 20 it runs from
    /// 22.5 to 42.5, and the pixel centres strictly inside are 23.5 to 41.5, hence pixels 23 to 41.
    /// With 1 only pixel 32, centred on the edge, is partial.
    /// </summary>
    [Theory]
    [InlineData(1, 32, 32)]
    [InlineData(20, 23, 41)]
    public void SoftnessSpreadsAnEdgeOverThatManyPixels(double softness, int firstPartial, int lastPartial)
    {
        using var canvas = new Canvas(64, 8) { Softness = softness };
        // The other three sides lie far outside the canvas, so only the right edge can show.
        canvas.RoundedRectangle(-100, -100, 32.5, 100, 0, Rgb.White, 1);

        // Left of the edge the shape covers fully, right of it not at all, with a ramp between.
        var partial = Enumerable.Range(0, 64).Where(x => canvas[x, 4].R is > 0.01f and < 0.99f).ToArray();
        Assert.Equal(Enumerable.Range(firstPartial, lastPartial - firstPartial + 1), partial);
        Assert.Equal(0.5f, canvas[32, 4].R, 0.01f);
        Assert.Equal(1f, canvas[10, 4].R);
    }

    /// <summary>
    /// Draws on a new canvas and returns its raw bytes, so that two results can be compared for
    /// exact equality.
    /// </summary>
    private static byte[] Lettered(TypeSetter type, string text)
    {
        using var canvas = new Canvas(200, 60);
        type.Draw(canvas, text, 5, 45, 40, Rgb.White, 1);
        var bytes = new byte[canvas.ByteCount];
        canvas.CopyTo(bytes);
        return bytes;
    }

    /// <summary>
    /// Sums over the rectangle, with right and bottom exclusive. The result grows with the area, so
    /// limits must suit the rectangle's size.
    /// </summary>
    private static double Difference(Canvas a, Canvas b, int left, int top, int right, int bottom)
    {
        var total = 0.0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
            {
                total += Distance(a[x, y], b[x, y]);
            }
        }
        return total;
    }

    /// <summary>
    /// An unweighted sum of the three channels, comparable only between rectangles of equal size.
    /// </summary>
    private static double Lightness(Canvas canvas, int left, int top, int right, int bottom)
    {
        var total = 0.0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
            {
                total += canvas[x, y].R + canvas[x, y].G + canvas[x, y].B;
            }
        }
        return total;
    }

    private static Rgb Average(Canvas canvas, int left, int top, int size)
    {
        float r = 0, g = 0, b = 0;
        for (var y = top; y < top + size; y++)
        {
            for (var x = left; x < left + size; x++)
            {
                (r, g, b) = (r + canvas[x, y].R, g + canvas[x, y].G, b + canvas[x, y].B);
            }
        }
        var n = size * size;
        return new Rgb(r / n, g / n, b / n);
    }

    /// <summary>
    /// The mean of the channel differences: 1 between black and white, 0.1 if one channel differs
    /// by 0.3.
    /// </summary>
    private static double Distance(Rgb a, Rgb b) => (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B)) / 3;

    /// <summary>How many neighbouring pixels differ sharply: drawn edges do, gradients and blurred edges do not.</summary>
    private static int Detail(Canvas canvas)
    {
        var sharp = 0;
        for (var y = 0; y < canvas.Height; y++)
        {
            // Starts at 1 because a pixel is compared with its left neighbour. Steps between rows
            // are not counted.
            for (var x = 1; x < canvas.Width; x++)
            {
                sharp += Distance(canvas[x, y], canvas[x - 1, y]) > 0.03 ? 1 : 0;
            }
        }
        return sharp;
    }
}
