using System.Runtime.CompilerServices;
using Tunova.Engine.Fonts;

namespace Tunova.Tests.Shell;

/// <summary>
/// The platform font, found once; each game (each test) draws with its own copy, since glyph caches belong to one
/// frame loop. Null on a machine without fonts (texts then measure 0).
/// </summary>
internal static class ShellFonts
{
    private static readonly Lazy<Font?> font = new(() => Font.Load(FontLocator.Locate()));
    private static readonly ConditionalWeakTable<GameServices, Font> copies = new();

    public static bool Available => font.Value != null;

    public static Font? Font => font.Value is { } found ? copies.GetValue(GameServices.Current, _ => found.Copy()) : null;
}

/// <summary>A fact that measures text; skipped with the reason when no font is installed.</summary>
public sealed class FontFactAttribute : FactAttribute
{
    public FontFactAttribute()
    {
        if (!ShellFonts.Available)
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
        if (!ShellFonts.Available)
        {
            Skip = "no font was found by FontLocator; install fonts-dejavu-core to run text tests";
        }
    }
}
