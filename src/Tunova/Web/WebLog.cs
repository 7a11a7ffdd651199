using System.Text.RegularExpressions;

namespace Tunova.Web;

/// <summary>
/// The operator's log of the web client, sign-in and analytics. The composition root points
/// <see cref="Sink"/> at the application log; until then lines go to standard error.
/// </summary>
public static partial class WebLog
{
    public static Action<string> Sink { get; set; } = Console.Error.WriteLine;

    public static void Write(string line) => Sink(line);

    /// <summary>
    /// A body fit for the log: the value of every JSON member whose key contains "token"
    /// (access tokens, wallet callback tokens) is replaced, so no secret reaches the log.
    /// </summary>
    public static string Redact(string body) => TokenMember().Replace(body, "$1\"***\"");

    [GeneratedRegex("(\"[^\"]*token[^\"]*\"\\s*:\\s*)\"(?:[^\"\\\\]|\\\\.)*\"", RegexOptions.IgnoreCase)]
    private static partial Regex TokenMember();
}
