using Tunova.Engine.Fonts;

namespace Tunova.Engine.Tests;

/// <summary>
/// The platform font, found once for all tests; null when this machine has none (only the built-in letters). Each
/// thread draws with its own copy: glyph caches belong to one frame loop, and test classes run side by side.
/// </summary>
internal static class TestFonts
{
    private static readonly Lazy<Font?> font = new(() => Font.Load(FontLocator.Locate()) is { Primary: TrueTypeFace } f ? f : null);
    private static readonly ThreadLocal<Font?> copies = new(() => font.Value?.Copy());

    public static Font? Font => copies.Value;
}

/// <summary>A fact that needs a real font; skipped with the reason when none is installed.</summary>
public sealed class FontFactAttribute : FactAttribute
{
    public FontFactAttribute()
    {
        if (TestFonts.Font == null)
        {
            Skip = "no font was found by FontLocator; install fonts-dejavu-core and fonts-noto-cjk to run text tests";
        }
    }
}

/// <summary>A theory that needs a real font; skipped with the reason when none is installed.</summary>
public sealed class FontTheoryAttribute : TheoryAttribute
{
    public FontTheoryAttribute()
    {
        if (TestFonts.Font == null)
        {
            Skip = "no font was found by FontLocator; install fonts-dejavu-core and fonts-noto-cjk to run text tests";
        }
    }
}
