using System.Numerics;

namespace Tunova.Engine.Graphics;

/// <summary>
/// Draws the game's art in code: each method fills a new texture (anti-aliased over one pixel) and returns a
/// sprite of it. Sizes are in pixels; pass <c>pixelsPerUnit</c> 2 for art drawn at twice its shown size.
/// </summary>
public static class SpriteFactory
{
    /// <summary>A rounded rectangle, optionally outlined; its borders are set so that it slices cleanly.</summary>
    public static Sprite RoundedRect(int width, int height, float radius, Color fill, float outline = 0, Color outlineColor = default, float pixelsPerUnit = 1)
    {
        radius = MathF.Min(radius, MathF.Min(width, height) / 2f);
        var half = new Vector2(width / 2f, height / 2f);
        var sprite = Paint(width, height, pixelsPerUnit, p =>
        {
            var q = Vector2.Abs(p - half) - half + new Vector2(radius);
            var distance = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
            var coverage = Coverage(distance);
            if (outline <= 0)
            {
                return fill.WithAlpha(fill.A * coverage);
            }
            var inner = Coverage(distance + outline);
            var mixed = Color.Lerp(outlineColor, fill, inner);
            return mixed.WithAlpha(mixed.A * coverage);
        });
        return sprite with { Border = SpriteBorder.All(MathF.Ceiling(radius + outline) + 1) };
    }

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static Sprite VerticalGradient(int width, int height, Color top, Color bottom, float pixelsPerUnit = 1) =>
        Paint(width, height, pixelsPerUnit, p => Color.Lerp(top, bottom, height <= 1 ? 0 : (p.Y - 0.5f) / (height - 1)));

    /// <summary>A horizontal gradient from <paramref name="left"/> to <paramref name="right"/>.</summary>
    public static Sprite HorizontalGradient(int width, int height, Color left, Color right, float pixelsPerUnit = 1) =>
        Paint(width, height, pixelsPerUnit, p => Color.Lerp(left, right, width <= 1 ? 0 : (p.X - 0.5f) / (width - 1)));

    /// <summary>A filled circle.</summary>
    public static Sprite Circle(int diameter, Color color, float pixelsPerUnit = 1)
    {
        var r = diameter / 2f;
        return Paint(diameter, diameter, pixelsPerUnit, p => color.WithAlpha(color.A * Coverage((p - new Vector2(r)).Length() - r)));
    }

    /// <summary>A ring of the given thickness.</summary>
    public static Sprite Ring(int diameter, float thickness, Color color, float pixelsPerUnit = 1)
    {
        var r = diameter / 2f;
        var mid = r - thickness / 2f;
        return Paint(diameter, diameter, pixelsPerUnit, p =>
            color.WithAlpha(color.A * Coverage(MathF.Abs((p - new Vector2(r)).Length() - mid) - thickness / 2f)));
    }

    /// <summary>A heart, point down, filled or (with <paramref name="outline"/> above 0) drawn as a line that thick.</summary>
    public static Sprite Heart(int size, Color color, float outline = 0, float pixelsPerUnit = 1)
    {
        // The heart's distance field spans about 1.21 × 1.10 units with its point at the origin; scale it into the square.
        var scale = (size - 2) / 1.25f;
        return Paint(size, size, pixelsPerUnit, p =>
        {
            var q = new Vector2(MathF.Abs(p.X - size / 2f) / scale, (size / 2f - p.Y) / scale + 0.55f);
            var distance = HeartDistance(q) * scale;
            if (outline > 0)
            {
                distance = MathF.Abs(distance + outline / 2f) - outline / 2f;
            }
            return color.WithAlpha(color.A * Coverage(distance));
        });
    }

    /// <summary>A gear wheel with <paramref name="teeth"/> teeth and a round hole: the usual sign for settings.</summary>
    public static Sprite Gear(int size, Color color, int teeth = 8, float pixelsPerUnit = 1)
    {
        var centre = new Vector2(size / 2f);
        var tip = size / 2f - 1;
        var root = tip * 0.76f;
        var hole = tip * 0.34f;
        return Paint(size, size, pixelsPerUnit, p =>
        {
            var d = p - centre;
            var r = d.Length();
            // 1 on a tooth, 0 between teeth, with a short slope so the flanks stay smooth.
            var tooth = Math.Clamp((MathF.Cos(teeth * MathF.Atan2(d.Y, d.X)) - 0.1f) * 3f, 0, 1);
            var distance = MathF.Max(r - (root + (tip - root) * tooth), hole - r);
            return color.WithAlpha(color.A * Coverage(distance));
        });
    }

    /// <summary>A wrapped present: a lid over a box, a ribbon cut through both and a bow of two loops on top.</summary>
    public static Sprite Gift(int size, Color color, float pixelsPerUnit = 1)
    {
        float Box(Vector2 p, float left, float top, float right, float bottom)
        {
            var centre = new Vector2(left + right, top + bottom) / 2 * size;
            var half = new Vector2(right - left, bottom - top) / 2 * size;
            var q = Vector2.Abs(p - centre) - half;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0);
        }
        var loop = size * 0.1f;
        var line = MathF.Max(1.5f, size * 0.045f);
        return Paint(size, size, pixelsPerUnit, p =>
        {
            var wrapped = MathF.Min(Box(p, 0.06f, 0.32f, 0.94f, 0.48f), Box(p, 0.12f, 0.52f, 0.88f, 0.96f));
            var ribbon = Box(p, 0.45f, 0, 0.55f, 1);
            var bow = MathF.Min(
                MathF.Abs((p - new Vector2(0.37f, 0.2f) * size).Length() - loop) - line,
                MathF.Abs((p - new Vector2(0.63f, 0.2f) * size).Length() - loop) - line);
            var distance = MathF.Min(MathF.Max(wrapped, -ribbon), bow);
            return color.WithAlpha(color.A * Coverage(distance));
        });
    }

    /// <summary>A soft round glow: full colour in the middle fading to nothing at the edge.</summary>
    public static Sprite Glow(int diameter, Color color, float falloff = 2f, float pixelsPerUnit = 1)
    {
        var r = diameter / 2f;
        return Paint(diameter, diameter, pixelsPerUnit, p =>
        {
            var t = Math.Clamp(1 - (p - new Vector2(r)).Length() / r, 0, 1);
            return color.WithAlpha(color.A * MathF.Pow(t, falloff));
        });
    }

    /// <summary>A texture filled pixel by pixel; <paramref name="shade"/> gets the pixel centre (y downwards).</summary>
    public static Sprite Paint(int width, int height, float pixelsPerUnit, Func<Vector2, Color> shade)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var c = shade(new Vector2(x + 0.5f, y + 0.5f));
                var i = (y * width + x) * 4;
                pixels[i] = ToByte(c.R);
                pixels[i + 1] = ToByte(c.G);
                pixels[i + 2] = ToByte(c.B);
                pixels[i + 3] = ToByte(c.A);
            }
        }
        return new Sprite(new Texture(width, height, pixels)) { PixelsPerUnit = pixelsPerUnit };
    }

    // Signed distance to a unit heart (x mirrored to x >= 0), negative inside.
    private static float HeartDistance(Vector2 p)
    {
        if (p.Y + p.X > 1)
        {
            return (p - new Vector2(0.25f, 0.75f)).Length() - MathF.Sqrt(2) / 4;
        }
        var toTop = (p - new Vector2(0, 1)).LengthSquared();
        var toSide = (p - new Vector2(0.5f * MathF.Max(p.X + p.Y, 0))).LengthSquared();
        return MathF.Sqrt(MathF.Min(toTop, toSide)) * MathF.Sign(p.X - p.Y);
    }

    // Signed distance (negative inside) to coverage, smoothed over one pixel.
    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0, 1);

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0, 1) * 255);
}
