/*
 * Parses ids and difficulties strictly, returning false on bad input so that callers can answer
 * with a refusal.
 */
using System.Globalization;

namespace Tunova.Server.Http;

/// <summary>Identifiers in paths and forms: positive whole numbers.</summary>
public static class Ids
{
    public const string MESSAGE_BAD_ID = "There is no such item.";
    public const string MESSAGE_BAD_DIFFICULTY = "There is no such difficulty; choose Easy, Normal or Hard.";

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5" and " 5" fail; "0" fails the range check.
    /// </summary>
    public static bool TryParse(string? text, out long id) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out id) && id > 0;

    /// <summary>
    /// Zero is valid here, unlike in TryParse.
    /// </summary>
    public static bool TryParseDifficulty(string? text, out int difficulty) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out difficulty) && difficulty is >= 0 and <= 2;
}
