namespace Tunova.Server.Rankings;

/// <summary>A chart's ranking with the player's own standing; "rank_no" -1 and "score" 0 before their first clear.</summary>
public sealed record TrackRankingBody(int RankNo, int Score, int PlayCount, long RemainingTime, IReadOnlyList<Catalogue.RankerBody> Rankers);

/// <summary>The player's league summary; ranks are -1 while unranked.</summary>
public sealed record PlayRankBody(long AllNotes, long HardScore, long HardScoreRank, long HardClearCount, long HardNotes, long FullcomboCount, long FullComboRank);

/// <param name="PlayId">The player's best hard play of the period, when it can be watched.</param>
public sealed record HardScoreRankerBody(string UserName, int RankId, long HardScore, string SkinName, string ProfileIcon, long? PlayId);

/// <param name="PlayId">The player's latest full combo of the period, when it can be watched.</param>
public sealed record FullComboRankerBody(string UserName, int RankId, long FullcomboCount, string SkinName, string ProfileIcon, long? PlayId);

/// <summary>A league's top list and the seconds until its period ends.</summary>
public sealed record LeagueBody<T>(long RemainTime, IReadOnlyList<T> Rankers);

/// <summary>The player's play record: grades of their best scores, clears by difficulty, time played in seconds.</summary>
public sealed record PlayRecordBody(long S, long A, long B, long FullCombo, long Perfect, long EasyClearCount, long NormalClearCount, long HardClearCount, long ClearCount, long PlayTime);
