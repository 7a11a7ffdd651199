using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Graphics;

namespace Tunova.UI.Controls;

/// <summary>
/// A pixel buffer the skin painters draw on with anti-aliased shapes, composited over (or added to) what is there.
/// Coordinates are pixels with y downwards, as texture rows run. Kept premultiplied while painting so that layered
/// glows blend correctly, and turned into a straight-alpha texture at the end.
/// </summary>
internal sealed class SkinCanvas
{
    private readonly float[] pixels;

    public SkinCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        pixels = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Shades every pixel (given its centre) and composites the result.</summary>
    public void Fill(Func<Vector2, Color> shade, bool additive = false) => Shade(0, 0, Width, Height, shade, additive);

    /// <summary>Shades the pixels of a region, clipped to the canvas.</summary>
    public void Shade(float x0, float y0, float x1, float y1, Func<Vector2, Color> shade, bool additive = false)
    {
        var ix0 = Math.Max(0, (int)MathF.Floor(x0));
        var iy0 = Math.Max(0, (int)MathF.Floor(y0));
        var ix1 = Math.Min(Width, (int)MathF.Ceiling(x1));
        var iy1 = Math.Min(Height, (int)MathF.Ceiling(y1));
        for (var y = iy0; y < iy1; y++)
        {
            for (var x = ix0; x < ix1; x++)
            {
                Blend(x, y, shade(new Vector2(x + 0.5f, y + 0.5f)), additive);
            }
        }
    }

    /// <summary>A rounded rectangle filled by <paramref name="fill"/> (given the pixel and its 0..1 height within the shape).</summary>
    public void RoundedRect(float x, float y, float w, float h, float radius, Func<Vector2, float, Color> fill, float outline = 0, Color outlineColor = default)
    {
        radius = MathF.Min(radius, MathF.Min(w, h) / 2f);
        var centre = new Vector2(x + w / 2, y + h / 2);
        var half = new Vector2(w / 2, h / 2);
        Shade(x - 1, y - 1, x + w + 1, y + h + 1, p =>
        {
            var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
            var distance = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
            var c = fill(p, Math.Clamp((p.Y - y) / h, 0, 1));
            if (outline > 0)
            {
                c = Over(outlineColor, c, 1 - Coverage(distance + outline));
            }
            return c.WithAlpha(c.A * Coverage(distance));
        });
    }

    /// <summary>A straight stroke with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color color, bool additive = false)
    {
        var r = width / 2;
        var min = Vector2.Min(a, b) - new Vector2(r + 1);
        var max = Vector2.Max(a, b) + new Vector2(r + 1);
        var ab = b - a;
        var length2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        Shade(min.X, min.Y, max.X, max.Y, p =>
        {
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / length2, 0, 1);
            var d = (p - (a + ab * t)).Length() - r;
            return color.WithAlpha(color.A * Coverage(d));
        }, additive);
    }

    /// <summary>Strokes joined end to end.</summary>
    public void Polyline(ReadOnlySpan<Vector2> points, float width, Color color, bool additive = false)
    {
        for (var i = 1; i < points.Length; i++)
        {
            Line(points[i - 1], points[i], width, color, additive);
        }
    }

    /// <summary>A ring (or a disc when <paramref name="thickness"/> covers the radius).</summary>
    public void Ring(Vector2 centre, float radius, float thickness, Color color, bool additive = false)
    {
        var outer = radius + thickness / 2 + 1;
        Shade(centre.X - outer, centre.Y - outer, centre.X + outer, centre.Y + outer, p =>
        {
            var d = MathF.Abs((p - centre).Length() - radius) - thickness / 2;
            return color.WithAlpha(color.A * Coverage(d));
        }, additive);
    }

    /// <summary>A soft round glow fading to nothing at <paramref name="radius"/>.</summary>
    public void Glow(Vector2 centre, float radius, Color color, float falloff = 2f, bool additive = false)
    {
        Shade(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius, p =>
        {
            var t = Math.Clamp(1 - (p - centre).Length() / radius, 0, 1);
            return color.WithAlpha(color.A * MathF.Pow(t, falloff));
        }, additive);
    }

    /// <summary>Copies <paramref name="source"/> with its top-left corner at (<paramref name="x"/>, <paramref name="y"/>), replacing what is there.</summary>
    public void Paste(SkinCanvas source, int x, int y)
    {
        for (var row = 0; row < source.Height; row++)
        {
            if (y + row < 0 || y + row >= Height)
            {
                continue;
            }
            var from = row * source.Width * 4;
            var to = ((y + row) * Width + x) * 4;
            var count = Math.Min(source.Width, Width - x) * 4;
            Array.Copy(source.pixels, from, pixels, to, count);
        }
    }

    /// <summary>The straight-alpha texture of what was painted, as a sprite.</summary>
    public Sprite ToSprite(string name, float pixelsPerUnit = 1, SpriteBorder border = default)
    {
        var bytes = new byte[pixels.Length];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var a = pixels[i + 3];
            var inverse = a > 0 ? 1 / a : 0;
            bytes[i] = ToByte(pixels[i] * inverse);
            bytes[i + 1] = ToByte(pixels[i + 1] * inverse);
            bytes[i + 2] = ToByte(pixels[i + 2] * inverse);
            bytes[i + 3] = ToByte(a);
        }
        return new Sprite(new Texture(Width, Height, bytes)) { Name = name, PixelsPerUnit = pixelsPerUnit, Border = border };
    }

    /// <summary><paramref name="top"/> laid over <paramref name="bottom"/> with <paramref name="amount"/> of its alpha.</summary>
    public static Color Over(Color top, Color bottom, float amount)
    {
        var ta = top.A * amount;
        var a = ta + bottom.A * (1 - ta);
        if (a <= 0)
        {
            return Color.Clear;
        }
        return new Color(
            (top.R * ta + bottom.R * bottom.A * (1 - ta)) / a,
            (top.G * ta + bottom.G * bottom.A * (1 - ta)) / a,
            (top.B * ta + bottom.B * bottom.A * (1 - ta)) / a,
            a);
    }

    private void Blend(int x, int y, Color c, bool additive)
    {
        var a = Math.Clamp(c.A, 0, 1);
        if (a <= 0)
        {
            return;
        }
        var i = (y * Width + x) * 4;
        if (additive)
        {
            // Light adds colour; the pixel becomes as opaque as the brightest light put on it.
            pixels[i] = MathF.Min(1, pixels[i] + c.R * a);
            pixels[i + 1] = MathF.Min(1, pixels[i + 1] + c.G * a);
            pixels[i + 2] = MathF.Min(1, pixels[i + 2] + c.B * a);
            pixels[i + 3] = MathF.Min(1, MathF.Max(pixels[i + 3], MathF.Max(pixels[i], MathF.Max(pixels[i + 1], pixels[i + 2]))));
            return;
        }
        var keep = 1 - a;
        pixels[i] = c.R * a + pixels[i] * keep;
        pixels[i + 1] = c.G * a + pixels[i + 1] * keep;
        pixels[i + 2] = c.B * a + pixels[i + 2] * keep;
        pixels[i + 3] = a + pixels[i + 3] * keep;
    }

    // Signed distance (negative inside) to coverage, smoothed over one pixel.
    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0, 1);

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0, 1) * 255);
}
