using System.Text.RegularExpressions;

namespace Tunova.Server.Http;

/// <summary>
/// Request paths as the log keeps them. The folders and jobs of players' own music are named by 128 random bits,
/// and a file's address serves the audio without a token: those names are secrets, and are logged as "…".
/// </summary>
public static partial class LoggedPaths
{
    public const string HIDDEN = "…";

    public static string Of(string? path) => path == null ? "" : SecretName().Replace(path, HIDDEN);

    [GeneratedRegex("(?<=/)[0-9a-fA-F]{32}(?=/|$)")]
    private static partial Regex SecretName();
}
