namespace Tunova.Server.Rankings;

/// <summary>One ranking: a chart (track and difficulty), or a league of one period (difficulty 0).</summary>
public readonly record struct RankingId(RankingKind Kind, long Scope, int Difficulty)
{
    public static RankingId Track(long productId, int difficulty) => new(RankingKind.Track, productId, difficulty);

    public static RankingId League(RankingKind kind, int period) => new(kind, period, 0);
}
