namespace Tunova.UI;

/// <summary>The two global leagues.</summary>
public enum RankingType
{
    FULLCOMBO_RANKING = 0,
    TOTALSCORE_RANK = 1,
}
