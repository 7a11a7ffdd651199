using System.Globalization;
using System.Text;
using Tunova.Server.Http;

namespace Tunova.Server.Users;

/// <summary>What makes a nickname acceptable; the service alone decides, the client sends what the player typed.</summary>
public static class NicknameRules
{
    public const int MIN_LENGTH = 2;
    public const int MAX_LENGTH = 12;

    /// <summary>What the nickname columns hold, in UTF-16 units, for the name as sent and for its folded key.</summary>
    public const int MAX_STORED_LENGTH = 64;

    public const string MESSAGE_EMPTY = "Enter a nickname.";
    public const string MESSAGE_UNREADABLE = "The nickname could not be read; please enter it again.";
    public const string MESSAGE_LENGTH = "A nickname has 2 to 12 characters.";
    public const string MESSAGE_CHARACTERS = "A nickname may use letters, digits and the underscore only.";
    public const string MESSAGE_INVISIBLE = "A nickname needs letters people can see; invisible and blank characters are not allowed.";
    public const string MESSAGE_OFFENSIVE = "This nickname contains a word that is not allowed. Please choose another one.";
    public const string MESSAGE_TAKEN = "This nickname is taken, or looks too much like another player's.";

    /// <summary>The refusal message, or null for an acceptable nickname.</summary>
    public static string? Check(string? nickname)
    {
        if (string.IsNullOrEmpty(nickname)) return MESSAGE_EMPTY;
        if (!TextRules.IsWellFormed(nickname)) return MESSAGE_CHARACTERS;
        var normalized = nickname.Normalize(NormalizationForm.FormC);
        // Fillers and zero-width characters show nothing, so a name of them (or hiding them) reads as blank or as another's.
        if (normalized.EnumerateRunes().Any(IsInvisible) || normalized.EnumerateRunes().All(r => Rune.IsWhiteSpace(r) || IsMark(r)))
            return MESSAGE_INVISIBLE;
        // A letter carrying two thousand combining marks still counts as one character on screen, but not in storage.
        if (new StringInfo(normalized).LengthInTextElements < MIN_LENGTH || !TextRules.Fits(normalized, MAX_LENGTH, MAX_STORED_LENGTH)
            || nickname.Length > MAX_STORED_LENGTH || Key(nickname).Length > MAX_STORED_LENGTH)
            return MESSAGE_LENGTH;
        foreach (var rune in normalized.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            var allowed = rune.Value == '_' || category is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter
                or UnicodeCategory.TitlecaseLetter or UnicodeCategory.OtherLetter or UnicodeCategory.ModifierLetter
                or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark;
            if (!allowed) return MESSAGE_CHARACTERS;
        }
        return OffensiveWords.Contains(normalized) ? MESSAGE_OFFENSIVE : null;
    }

    /// <summary>The form two nicknames share when they count as the same name: its <see cref="NicknameSkeleton"/>.</summary>
    public static string Key(string nickname) => NicknameSkeleton.Of(nickname);

    private static bool IsMark(Rune rune) =>
        Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    /// <summary>Unicode's default-ignorable characters, which the Hangul fillers are among: drawn as nothing.</summary>
    private static bool IsInvisible(Rune rune) => rune.Value switch
    {
        0x00AD or 0x034F or 0x061C or 0x115F or 0x1160 or 0x17B4 or 0x17B5 or 0x3164 or 0xFEFF or 0xFFA0 => true,
        >= 0x180B and <= 0x180F => true,
        >= 0x200B and <= 0x200F => true,
        >= 0x202A and <= 0x202E => true,
        >= 0x2060 and <= 0x206F => true,
        >= 0xFE00 and <= 0xFE0F => true,
        >= 0xFFF0 and <= 0xFFF8 => true,
        >= 0x1BCA0 and <= 0x1BCA3 => true,
        >= 0x1D173 and <= 0x1D17A => true,
        >= 0xE0000 and <= 0xE0FFF => true,
        _ => false,
    };
}
