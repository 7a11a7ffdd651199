/*
 * Averages each factor × factor block of the source into one pixel of a new, smaller canvas.
 */
namespace Tunova.Server.Demo.Art;

/// <summary>Shrinks pictures by a whole factor, averaging each block of pixels (no aliasing).</summary>
public static class ImageScaler
{
    public static Canvas Shrink(Canvas source, int factor)
    {
        // Integer division drops columns and rows that do not fill a block: width 10 with factor 4
        // gives 2 pixels, and source columns 8 and 9 are not read. A factor of zero throws here.
        var target = new Canvas(source.Width / factor, source.Height / factor);
        var weight = 1f / (factor * factor);
        for (var y = 0; y < target.Height; y++)
        {
            for (var x = 0; x < target.Width; x++)
            {
                float r = 0, g = 0, b = 0;
                for (var dy = 0; dy < factor; dy++)
                {
                    for (var dx = 0; dx < factor; dx++)
                    {
                        var c = source[x * factor + dx, y * factor + dy];
                        (r, g, b) = (r + c.R, g + c.G, b + c.B);
                    }
                }
                target[x, y] = new Rgb(r * weight, g * weight, b * weight);
            }
        }
        return target;
    }
}
