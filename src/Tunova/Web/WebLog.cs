using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;

namespace Tunova.Web;

/// <summary>
/// The operator's log of the web client, sign-in and analytics; the composition root points
/// <see cref="Logger"/> at the application log.
/// </summary>
public static partial class WebLog
{
    public static ILogger Logger { get => GameServices.Current.WebLogger; set => GameServices.Current.WebLogger = value; }

    /// <summary>Longest body written to the log; a broken picture or sound would otherwise dump megabytes.</summary>
    public const int MAX_LOGGED_BODY = 2000;

    /// <summary>
    /// A body fit for the log: the value of every JSON member whose key contains "token"
    /// (access tokens, wallet callback tokens) is replaced, so no secret reaches the log,
    /// and the text is cut to <see cref="MAX_LOGGED_BODY"/> characters.
    /// </summary>
    public static string Redact(string body)
    {
        var redacted = TokenMember().Replace(body, "$1\"***\"");
        return redacted.Length <= MAX_LOGGED_BODY ? redacted : redacted[..MAX_LOGGED_BODY] + $"… ({redacted.Length} characters)";
    }

    [GeneratedRegex("(\"[^\"]*token[^\"]*\"\\s*:\\s*)\"(?:[^\"\\\\]|\\\\.)*\"", RegexOptions.IgnoreCase)]
    private static partial Regex TokenMember();
}
