/*
 * Reads one chart row for its derived entries, which pass the key that holds their score. A JSON
 * null gives an empty row instead of an exception. UserPlayRankingResponse then numbers the rows.
 */
using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>An entry of a global player chart; the endpoint overwrites <see cref="Rank"/> with the list position.</summary>
public abstract class UserPlayRanking : IRanking
{
    protected UserPlayRanking(JsonNode? json, string scoreKey)
    {
        if (json is null)
        {
            IsNull = true;
            return;
        }

        Nickname = json.RequiredText("user_name");
        Rank = json.Required<int>("rank_id");
        Score = json.Required<int>(scoreKey);
        HighlightNickname = json.AbsentOrNull("skin_name", "");
        IconID = json.AbsentOrNull("profile_icon", "default");
        PlayID = json.AbsentOrNull("play_id", 0L);
    }

    public bool IsNull { get; }

    public string Nickname { get; } = "";

    /// <summary>
    /// Settable so that the response can replace "rank_id" with i + 1, even on an empty row.
    /// </summary>
    public int Rank { get; set; }

    public int Score { get; }

    public string HighlightNickname { get; } = "";

    /// <summary>
    /// Null on an empty row; "default" is only the fallback while reading.
    /// </summary>
    public string? IconID { get; }

    public long PlayID { get; }
}
