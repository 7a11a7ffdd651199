namespace Tunova.Server.Demo.Art;

/// <summary>The four colours of one picture, built around one hue so they always go together.</summary>
public sealed record Palette(Rgb Dark, Rgb Mid, Rgb Accent, Rgb Light)
{
    public static Palette FromHue(double hue, SeededRandom random) => new(
        Rgb.FromHsv(hue, 0.75, 0.22),
        Rgb.FromHsv(hue + 0.07, 0.7, 0.65),
        Rgb.FromHsv(hue + random.Pick([0.5, 0.15, -0.12]), 0.8, 1.0),
        Rgb.FromHsv(hue + 0.1, 0.25, 1.0));
}
