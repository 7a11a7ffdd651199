/*
 * Holds an immutable colour value with the arithmetic for tinting and fading it, and a parser for
 * colour text. The constructor and operators do not enforce the channel range; only Lerp limits
 * its factor. TryParse tries names first, then hex digits, sharing FromHex for the six-digit form.
 */
namespace Tunova.Engine;

/// <summary>A colour with float channels in [0, 1]; straight (not premultiplied) alpha.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    /// <summary>
    /// Black at alpha 0, so Lerp from here to White passes through half-transparent grey; fade from
    /// WithAlpha(0) to keep the hue.
    /// </summary>
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);

    /// <summary>The colour of a 0xRRGGBB value, alpha 1.</summary>
    public static Color FromHex(uint rgb) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public static Color Lerp(Color from, Color to, float t)
    {
        // Without the clamp, t = 1.5 would overshoot the target colour.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            from.R + (to.R - from.R) * t,
            from.G + (to.G - from.G) * t,
            from.B + (to.B - from.B) * t,
            from.A + (to.A - from.A) * t);
    }

    /// <summary>
    /// Tints per channel, alpha included; White leaves the other colour unchanged.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Reads "#RRGGBB", "#RRGGBBAA", "#RGB" or one of a few colour names; false for anything else.</summary>
    public static bool TryParse(string text, out Color color)
    {
        // A failed parse leaves white in the out parameter.
        color = White;
        var s = text.Trim();
        switch (s.ToLowerInvariant())
        {
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "red": color = Red; return true;
            case "green": color = new Color(0, 0.5f, 0); return true;
            case "blue": color = new Color(0, 0, 1); return true;
            case "yellow": color = new Color(1, 0.92f, 0.016f); return true;
            case "grey" or "gray": color = new Color(0.5f, 0.5f, 0.5f); return true;
            case "orange": color = new Color(1, 0.65f, 0); return true;
        }
        // The length test comes first, so empty text never reaches s[0].
        if (s.Length < 4 || s[0] != '#' || !uint.TryParse(s.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var v))
        {
            return false;
        }
        // The digit count picks the layout; 4, 5 or 7 digits parse as a number but are refused.
        switch (s.Length - 1)
        {
            case 3:
                // Dividing by 15 equals doubling the digit: 8 gives 8/15, the same as 0x88/255.
                color = new Color(((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f);
                return true;
            case 6:
                color = FromHex(v);
                return true;
            case 8:
                // Alpha is the lowest byte, so #FF000080 is red at 128/255, about half.
                color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
                return true;
            default:
                return false;
        }
    }
}
