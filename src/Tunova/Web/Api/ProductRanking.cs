using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>A player's best score on one track and difficulty; empty (<see cref="IsNull"/>) for a JSON null or a 0 score.</summary>
public sealed class ProductRanking : IRanking
{
    public ProductRanking(JsonNode? json)
    {
        if (json is null)
        {
            IsNull = true;
            return;
        }

        Nickname = json.RequiredText("user_name");
        Rank = json.Required<int>("rank_no");
        Score = json.Required<int>("score");
        Superplay = json.Absent("play_count", 0);
        HighlightNickname = json.AbsentOrNull("skin_name", "");
        PlayID = json.AbsentOrNull("play_id", 0L);
    }

    public ProductRanking(string nickname, int rank, int score, int superplay, string highlightNickname)
    {
        IsNull = score == 0;
        if (!IsNull)
        {
            Nickname = nickname;
            Rank = rank;
            Score = score;
            Superplay = superplay;
            HighlightNickname = highlightNickname;
        }
    }

    /// <summary>The signed-in user's own entry, named and skinned from the user record.</summary>
    public ProductRanking(int rank, int score, int superplay)
        : this(WebApi.CurrentUser.Nickname, rank, score, superplay, WebApi.CurrentUser.NickNameSkin)
    {
    }

    public bool IsNull { get; }

    public string Nickname { get; } = "";

    public int Rank { get; }

    public int Score { get; }

    /// <summary>How many times the player played the chart.</summary>
    public int Superplay { get; }

    public string HighlightNickname { get; } = "";

    public string? IconID => null;

    public long PlayID { get; }
}
