using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Tunova.Web;

/// <summary>
/// The operator's log of the web client, sign-in and analytics; the composition root points
/// <see cref="Logger"/> at the application log.
/// </summary>
public static partial class WebLog
{
    public static ILogger Logger { get; set; } = NullLogger.Instance;

    /// <summary>
    /// A body fit for the log: the value of every JSON member whose key contains "token"
    /// (access tokens, wallet callback tokens) is replaced, so no secret reaches the log.
    /// </summary>
    public static string Redact(string body) => TokenMember().Replace(body, "$1\"***\"");

    [GeneratedRegex("(\"[^\"]*token[^\"]*\"\\s*:\\s*)\"(?:[^\"\\\\]|\\\\.)*\"", RegexOptions.IgnoreCase)]
    private static partial Regex TokenMember();
}
