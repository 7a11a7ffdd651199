namespace Tunova.Server.Rankings;

/// <summary>What a ranking orders: a chart's best scores, or one of the two leagues of a period.</summary>
public enum RankingKind
{
    Track = 0,
    HardScore = 1,
    FullCombo = 2,
}
