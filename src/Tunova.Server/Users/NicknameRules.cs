using System.Globalization;
using System.Text;

namespace Tunova.Server.Users;

/// <summary>What makes a nickname acceptable; the service alone decides, the client sends what the player typed.</summary>
public static class NicknameRules
{
    public const int MIN_LENGTH = 2;
    public const int MAX_LENGTH = 12;

    public const string MESSAGE_EMPTY = "Enter a nickname.";
    public const string MESSAGE_LENGTH = "A nickname has 2 to 12 characters.";
    public const string MESSAGE_CHARACTERS = "A nickname may use letters, digits and the underscore only.";
    public const string MESSAGE_TAKEN = "This nickname is already taken.";

    /// <summary>The refusal message, or null for an acceptable nickname.</summary>
    public static string? Check(string? nickname)
    {
        if (string.IsNullOrEmpty(nickname)) return MESSAGE_EMPTY;
        var normalized = nickname.Normalize(NormalizationForm.FormC);
        var length = new StringInfo(normalized).LengthInTextElements;
        if (length < MIN_LENGTH || length > MAX_LENGTH) return MESSAGE_LENGTH;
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
