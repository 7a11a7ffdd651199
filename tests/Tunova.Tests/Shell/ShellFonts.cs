using Tunova.Engine.Fonts;

namespace Tunova.Tests.Shell;

/// <summary>The platform font, found once; null on a machine without fonts (texts then measure 0).</summary>
internal static class ShellFonts
{
    private static readonly Lazy<Font?> font = new(() => Font.Load(FontLocator.Locate()));

    public static Font? Font => font.Value;
}

/// <summary>A fact that measures text; skipped with the reason when no font is installed.</summary>
public sealed class FontFactAttribute : FactAttribute
{
    public FontFactAttribute()
    {
        if (ShellFonts.Font == null)
        {
            Skip = "no font was found by FontLocator; install fonts-dejavu-core to run text tests";
        }
    }
}

/// <summary>A theory that measures text; skipped with the reason when no font is installed.</summary>
public sealed class FontTheoryAttribute : TheoryAttribute
{
    public FontTheoryAttribute()
    {
        if (ShellFonts.Font == null)
        {
            Skip = "no font was found by FontLocator; install fonts-dejavu-core to run text tests";
        }
    }
}
