namespace Tunova.Web.Api;

/// <summary>One row of a ranking list, whichever chart it comes from.</summary>
public interface IRanking
{
    int Rank { get; }

    string Nickname { get; }

    int Score { get; }

    /// <summary>The nickname skin the name is drawn with.</summary>
    string HighlightNickname { get; }

    string? IconID { get; }
}
