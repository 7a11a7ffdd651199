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
    public const string MESSAGE_LENGTH = "A nickname has 2 to 12 characters.";
    public const string MESSAGE_CHARACTERS = "A nickname may use letters, digits and the underscore only.";
    public const string MESSAGE_TAKEN = "This nickname is already taken.";

    /// <summary>The refusal message, or null for an acceptable nickname.</summary>
    public static string? Check(string? nickname)
    {
        if (string.IsNullOrEmpty(nickname)) return MESSAGE_EMPTY;
        if (!TextRules.IsWellFormed(nickname)) return MESSAGE_CHARACTERS;
        var normalized = nickname.Normalize(NormalizationForm.FormC);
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
        return null;
    }

    /// <summary>The form two nicknames share when they count as the same name.</summary>
    public static string Key(string nickname) => nickname.Normalize(NormalizationForm.FormKC).ToUpperInvariant();
}
