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

    /// <summary>The ranked play this row can be watched by (<see cref="WebApiPlayLog"/>); 0 when there is none.</summary>
    long PlayID { get; }
}
