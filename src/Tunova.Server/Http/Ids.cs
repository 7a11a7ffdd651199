/*
 * Parses route and form numbers with NumberStyles.None, which admits digits only, so signs, spaces
 * and separators fail whatever the server's culture.
 */
using System.Globalization;

namespace Tunova.Server.Http;

/// <summary>Identifiers in paths and forms: positive whole numbers.</summary>
public static class Ids
{
    public const string MESSAGE_BAD_ID = "The id must be a positive whole number.";
    public const string MESSAGE_BAD_DIFFICULTY = "\"difficulty\" must be 0, 1 or 2.";

    /// <summary>
    /// "7" and "007" both give 7; "0", "+7" and numbers beyond long return false.
    /// </summary>
    public static bool TryParse(string? text, out long id) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out id) && id > 0;

    public static bool TryParseDifficulty(string? text, out int difficulty) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out difficulty) && difficulty is >= 0 and <= 2;
}
