using System.Buffers;

namespace Tunova.Server.Demo.Art;

/// <summary>
/// An RGB picture in floating point with the few anti-aliased shapes the demo art is made of.
/// Shapes are blended with an opacity; each touches only the pixels of its bounding box. Their edges fade over
/// <see cref="Softness"/> pixels: one for crisp art, tens for a blurred picture painted in one pass.
/// </summary>
public sealed class Canvas : IDisposable
{
    private readonly float[] pixels;
    private readonly ArrayPool<float>? pool;

    /// <summary>A black picture; its pixels come from <paramref name="pool"/> when given, to which <see cref="Dispose"/> returns them.</summary>
    public Canvas(int width, int height, ArrayPool<float>? pool = null)
    {
        Width = width;
        Height = height;
        this.pool = pool;
        pixels = pool?.Rent(width * height * 3) ?? new float[width * height * 3];
        Array.Clear(pixels, 0, width * height * 3);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Width in pixels over which a shape's edge goes from outside to inside.</summary>
    public double Softness { get; init; } = 1;

    /// <summary>Lengths of the art are given for a 512-pixel picture; this is one of them here.</summary>
    public double Unit => Math.Min(Width, Height) / 512.0;

    public Rgb this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 3;
            return new Rgb(pixels[i], pixels[i + 1], pixels[i + 2]);
        }
        set
        {
            var i = (y * Width + x) * 3;
            pixels[i] = value.R;
            pixels[i + 1] = value.G;
            pixels[i + 2] = value.B;
        }
    }

    /// <summary>Mixes <paramref name="color"/> into one pixel; pixels outside are ignored.</summary>
    public void Blend(int x, int y, Rgb color, float opacity)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height || opacity <= 0)
        {
            return;
        }
        this[x, y] = this[x, y].Mix(color, Math.Min(1, opacity));
    }

    /// <summary>A linear gradient from <paramref name="from"/> to <paramref name="to"/> along <paramref name="angle"/> (radians).</summary>
    public void FillGradient(Rgb from, Rgb to, double angle)
    {
        var (dx, dy) = (Math.Cos(angle), Math.Sin(angle));
        var reach = Math.Abs(dx) * Width + Math.Abs(dy) * Height;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var t = ((x - Width / 2.0) * dx + (y - Height / 2.0) * dy) / reach + 0.5;
                this[x, y] = from.Mix(to, (float)Math.Clamp(t, 0, 1));
            }
        }
    }

    public void Circle(double cx, double cy, double radius, Rgb color, float opacity) =>
        Ring(cx, cy, radius / 2, radius / 2, color, opacity);

    /// <summary>A ring of <paramref name="halfWidth"/> on each side of the circle of <paramref name="radius"/>.</summary>
    public void Ring(double cx, double cy, double radius, double halfWidth, Rgb color, float opacity)
    {
        var outer = radius + halfWidth + Softness;
        ForBox(cx - outer, cy - outer, cx + outer, cy + outer, (x, y) =>
        {
            var d = Math.Abs(Math.Sqrt((x + 0.5 - cx) * (x + 0.5 - cx) + (y + 0.5 - cy) * (y + 0.5 - cy)) - radius);
            return Ramp(halfWidth - d);
        }, color, opacity);
    }

    /// <summary>A soft glow that fades out as a Gaussian of <paramref name="radius"/>.</summary>
    public void Glow(double cx, double cy, double radius, Rgb color, float opacity)
    {
        var reach = radius * 2.5;
        ForBox(cx - reach, cy - reach, cx + reach, cy + reach, (x, y) =>
        {
            var d2 = ((x - cx) * (x - cx) + (y - cy) * (y - cy)) / (radius * radius);
            return Math.Exp(-d2);
        }, color, opacity);
    }

    /// <summary>An axis-aligned rectangle with soft edges and corners rounded by <paramref name="corner"/>.</summary>
    public void RoundedRectangle(double left, double top, double right, double bottom, double corner, Rgb color, float opacity)
    {
        var (cx, cy) = ((left + right) / 2, (top + bottom) / 2);
        var (hx, hy) = ((right - left) / 2 - corner, (bottom - top) / 2 - corner);
        ForBox(left - Softness, top - Softness, right + Softness, bottom + Softness, (x, y) =>
        {
            // Signed distance to the rounded outline: the corner's arc outside, the nearest side inside.
            var (qx, qy) = (Math.Abs(x + 0.5 - cx) - hx, Math.Abs(y + 0.5 - cy) - hy);
            var outside = Math.Sqrt(Math.Max(qx, 0) * Math.Max(qx, 0) + Math.Max(qy, 0) * Math.Max(qy, 0));
            return Ramp(corner - outside - Math.Min(Math.Max(qx, qy), 0));
        }, color, opacity);
    }

    /// <summary>Fills the area below the curve <paramref name="top"/>(x) down to the bottom edge.</summary>
    public void FillBelow(Func<double, double> top, Rgb color, float opacity)
    {
        for (var x = 0; x < Width; x++)
        {
            var edge = top(x + 0.5);
            for (var y = Math.Max(0, (int)Math.Floor(edge - Softness / 2)); y < Height; y++)
            {
                Blend(x, y, color, opacity * (float)Ramp(y + 0.5 - edge));
            }
        }
    }

    /// <summary>A filled triangle, with edges softened over one pixel.</summary>
    public void Triangle((double X, double Y) a, (double X, double Y) b, (double X, double Y) c, Rgb color, float opacity)
    {
        var area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (Math.Abs(area) < 1e-6)
        {
            return;
        }
        var sign = Math.Sign(area);
        ForBox(Math.Min(a.X, Math.Min(b.X, c.X)) - Softness, Math.Min(a.Y, Math.Min(b.Y, c.Y)) - Softness,
            Math.Max(a.X, Math.Max(b.X, c.X)) + Softness, Math.Max(a.Y, Math.Max(b.Y, c.Y)) + Softness, (x, y) =>
            {
                var p = (X: x + 0.5, Y: y + 0.5);
                return Ramp(Math.Min(Edge(a, b, p, sign), Math.Min(Edge(b, c, p, sign), Edge(c, a, p, sign))));
            }, color, opacity);
    }

    /// <summary>Darkens the corners, which frames the art like a printed sleeve.</summary>
    public void Vignette(float strength)
    {
        var (cx, cy) = (Width / 2.0, Height / 2.0);
        var reach = Math.Sqrt(cx * cx + cy * cy);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var d = Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / reach;
                Blend(x, y, Rgb.Black, strength * (float)(d * d));
            }
        }
    }

    /// <summary>Bytes of the picture as 8-bit RGB, row by row from the top.</summary>
    public int ByteCount => Width * Height * 3;

    /// <summary>Writes the picture into <paramref name="bytes"/> as 8-bit RGB, row by row from the top.</summary>
    public void CopyTo(Span<byte> bytes)
    {
        for (var i = 0; i < ByteCount; i++)
        {
            bytes[i] = (byte)Math.Round(Math.Clamp(pixels[i], 0, 1) * 255);
        }
    }

    public void Dispose() => pool?.Return(pixels);

    /// <summary>Coverage of a pixel whose centre lies <paramref name="inside"/> pixels within a shape's edge (negative: outside).</summary>
    private double Ramp(double inside) => Math.Clamp(inside / Softness + 0.5, 0, 1);

    private static double Edge((double X, double Y) from, (double X, double Y) to, (double X, double Y) p, int sign)
    {
        var (ex, ey) = (to.X - from.X, to.Y - from.Y);
        return sign * (ex * (p.Y - from.Y) - ey * (p.X - from.X)) / Math.Sqrt(ex * ex + ey * ey);
    }

    private void ForBox(double left, double top, double right, double bottom, Func<int, int, double> coverage, Rgb color, float opacity)
    {
        var x0 = Math.Max(0, (int)Math.Floor(left));
        var y0 = Math.Max(0, (int)Math.Floor(top));
        var x1 = Math.Min(Width, (int)Math.Ceiling(right));
        var y1 = Math.Min(Height, (int)Math.Ceiling(bottom));
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                Blend(x, y, color, opacity * (float)coverage(x, y));
            }
        }
    }
}
