using System.Globalization;

namespace Tunova.Server.Http;

/// <summary>What a text from outside must be before it is stored: well formed, and short both on screen and on disk.</summary>
public static class TextRules
{
    /// <summary>False for a text with an unpaired surrogate, which no encoding can store.</summary>
    public static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) return false;
        }
        return true;
    }

    /// <summary>True when the text shows at most <paramref name="maxGraphemes"/> characters and takes at most <paramref name="maxUtf16"/> UTF-16 units.</summary>
    public static bool Fits(string text, int maxGraphemes, int maxUtf16) =>
        text.Length <= maxUtf16 && new StringInfo(text).LengthInTextElements <= maxGraphemes;
}
