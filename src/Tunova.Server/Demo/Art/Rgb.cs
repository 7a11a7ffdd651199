/*
 * Holds a colour as three floats and derives new colours from a hue or by mixing; channels are not
 * clamped here.
 */
namespace Tunova.Server.Demo.Art;

/// <summary>A colour with channels 0..1.</summary>
public readonly record struct Rgb(float R, float G, float B)
{
    public static readonly Rgb White = new(1, 1, 1);
    public static readonly Rgb Black = new(0, 0, 0);

    /// <summary>A colour from hue (0..1, wrapping), saturation and value (0..1).</summary>
    public static Rgb FromHsv(double hue, double saturation, double value)
    {
        // Wraps the hue into six sectors: -0.12 becomes 0.88, then 5.28, which is sector 5 with f
        // = 0.28.
        var h = (hue - Math.Floor(hue)) * 6;
        // The remainder catches a tiny negative hue whose wrapped value rounds up to 1, giving 6.
        var sector = (int)h % 6;
        var f = h - Math.Floor(h);
        var p = value * (1 - saturation);
        var q = value * (1 - saturation * f);
        var t = value * (1 - saturation * (1 - f));
        var (r, g, b) = sector switch
        {
            0 => (value, t, p),
            1 => (q, value, p),
            2 => (p, value, t),
            3 => (p, q, value),
            4 => (t, p, value),
            _ => (value, p, q),
        };
        return new Rgb((float)r, (float)g, (float)b);
    }

    /// <summary>
    /// Amount 0 keeps this colour and 1 gives the other; values outside that range extrapolate.
    /// </summary>
    public Rgb Mix(Rgb other, float amount) =>
        new(R + (other.R - R) * amount, G + (other.G - G) * amount, B + (other.B - B) * amount);
}
