namespace Tunova.Server.Events;

/// <summary>The event's state for the player: the current (for a closed event, the last) round and their standing.</summary>
public sealed record EventStateBody(
    int EventRound, int Difficulty, long ProductId, long CurrentTimestamp, long NextRoundTimestamp, bool UserClear, long UserScore,
    long TotalRank, bool RandomClear);

/// <summary>One round's ranking: the player's rank (-1 without a score) and score, and the rankers.</summary>
public sealed record EventRankingBody(int RankNo, int Score, IReadOnlyList<Catalogue.RankerBody> Rankers);
