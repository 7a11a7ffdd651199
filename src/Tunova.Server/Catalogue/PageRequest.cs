using System.Globalization;
using Tunova.Server.Http;

namespace Tunova.Server.Catalogue;

/// <summary>
/// Which page a client asks for: "before" continues down the list past the given cursor, "after" goes back up
/// towards its start, neither is the first page; "limit" (or "count") elements at most.
/// </summary>
public sealed record PageRequest(PageCursor? Before, PageCursor? After, int Limit)
{
    public const int DEFAULT_LIMIT = 20;
    public const int MAX_LIMIT = 100;

    public static bool TryRead(HttpRequest request, out PageRequest page, out string? error)
    {
        page = new PageRequest(null, null, DEFAULT_LIMIT);
        error = null;
        var query = request.Query;
        var limitText = query.ContainsKey("limit") ? query["limit"].ToString() : query["count"].ToString();
        var limit = DEFAULT_LIMIT;
        if (limitText.Length > 0 && (!int.TryParse(limitText, NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit is < 1 or > MAX_LIMIT))
        {
            error = FormReader.MESSAGE_NOT_UNDERSTOOD;
            return false;
        }
        if (!TryCursor(query["before"].ToString(), out var before) || !TryCursor(query["after"].ToString(), out var after))
        {
            error = "The list position is not one this service gave.";
            return false;
        }
        if (before != null && after != null)
        {
            error = "Ask for the page before or the page after, not both.";
            return false;
        }
        page = new PageRequest(before, after, limit);
        return true;
    }

    private static bool TryCursor(string text, out PageCursor? cursor)
    {
        cursor = null;
        if (text.Length == 0) return true;
        if (!PageCursor.TryDecode(text, out var decoded)) return false;
        cursor = decoded;
        return true;
    }
}
