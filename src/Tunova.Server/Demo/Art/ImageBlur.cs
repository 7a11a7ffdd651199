/*
 * Softens a canvas by averaging each pixel with its neighbours along the rows, then averaging that
 * result along the columns, once per pass. Blur works from a copy and BoxPass reads one canvas
 * while writing another, so the source stays unchanged and zero passes still give a separate
 * canvas.
 */
namespace Tunova.Server.Demo.Art;

/// <summary>A separable box blur; three passes come close to a Gaussian at a fraction of its cost.</summary>
public static class ImageBlur
{
    public static Canvas Blur(Canvas source, int radius, int passes = 3)
    {
        var result = Copy(source);
        for (var pass = 0; pass < passes; pass++)
        {
            result = BoxPass(BoxPass(result, radius, horizontal: true), radius, horizontal: false);
        }
        return result;
    }

    private static Canvas Copy(Canvas source)
    {
        var copy = new Canvas(source.Width, source.Height);
        for (var y = 0; y < source.Height; y++)
        {
            for (var x = 0; x < source.Width; x++)
            {
                copy[x, y] = source[x, y];
            }
        }
        return copy;
    }

    /// <summary>One pass along rows or columns with a running sum; edges repeat their last pixel.</summary>
    private static Canvas BoxPass(Canvas source, int radius, bool horizontal)
    {
        var target = new Canvas(source.Width, source.Height);
        var (length, lines) = horizontal ? (source.Width, source.Height) : (source.Height, source.Width);
        // The window holds the centre pixel and radius pixels on either side, so radius 2 averages
        // 5.
        var size = 2 * radius + 1;
        for (var line = 0; line < lines; line++)
        {
            Rgb At(int i)
            {
                var clamped = Math.Clamp(i, 0, length - 1);
                return horizontal ? source[clamped, line] : source[line, clamped];
            }
            float r = 0, g = 0, b = 0;
            for (var i = -radius; i <= radius; i++)
            {
                var c = At(i);
                (r, g, b) = (r + c.R, g + c.G, b + c.B);
            }
            for (var i = 0; i < length; i++)
            {
                var value = new Rgb(r / size, g / size, b / size);
                if (horizontal)
                {
                    target[i, line] = value;
                }
                else
                {
                    target[line, i] = value;
                }
                // Slides the window one pixel on, so the cost per pixel does not grow with the
                // radius. With radius 1 the sum at i = 0 is p0 + p0 + p1; adding p2 and removing
                // the clamped p0 leaves p0 + p1 + p2. The removed values must be the unblurred
                // ones that were added, hence the separate target.
                var (add, remove) = (At(i + radius + 1), At(i - radius));
                (r, g, b) = (r + add.R - remove.R, g + add.G - remove.G, b + add.B - remove.B);
            }
        }
        return target;
    }
}
