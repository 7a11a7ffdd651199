using Tunova.Server.Storage;

namespace Tunova.Server.Rankings;

/// <summary>
/// The feed rows of a play end, written in its transaction after the rows they copy, so that each carries the key
/// as it stands after the play.
/// </summary>
public static class RankingFeed
{
    public static void AddBestScore(SqlBatch batch, long userId, long productId, int difficulty, long now) => batch.Add($"""
        INSERT INTO "RankingChanges" ("Kind", "Scope", "Difficulty", "UserId", "Value", "At", "CreatedAt")
        SELECT {(int)RankingKind.Track}, "ProductId", "Difficulty", "UserId", "Score", "AchievedAt", {now} FROM "BestScores"
        WHERE "UserId" = {userId} AND "ProductId" = {productId} AND "Difficulty" = {difficulty}
        """);

    /// <summary>
    /// Makes every instance load the chart's ranking again from the best scores: the feed only raises keys, and an
    /// operator's removal lowers one.
    /// </summary>
    public static void AddReload(SqlBatch batch, long productId, int difficulty, long now) => batch.Add($"""
        INSERT INTO "RankingChanges" ("Kind", "Scope", "Difficulty", "UserId", "Value", "At", "CreatedAt")
        VALUES ({(int)RankingKind.Track}, {productId}, {difficulty}, 0, {RELOAD}, 0, {now})
        """);

    /// <summary>The value of a change that reloads its ranking instead of raising a key.</summary>
    public const long RELOAD = -1;

    public static void AddLeague(SqlBatch batch, long userId, int period, bool hardScore, bool fullCombo, long now)
    {
        if (hardScore)
            batch.Add($"""
                INSERT INTO "RankingChanges" ("Kind", "Scope", "Difficulty", "UserId", "Value", "At", "CreatedAt")
                SELECT {(int)RankingKind.HardScore}, "Period", 0, "UserId", "HardScore", "HardScoreAt", {now} FROM "LeagueEntries"
                WHERE "UserId" = {userId} AND "Period" = {period}
                """);
        if (fullCombo)
            batch.Add($"""
                INSERT INTO "RankingChanges" ("Kind", "Scope", "Difficulty", "UserId", "Value", "At", "CreatedAt")
                SELECT {(int)RankingKind.FullCombo}, "Period", 0, "UserId", "FullComboCount", "FullComboAt", {now} FROM "LeagueEntries"
                WHERE "UserId" = {userId} AND "Period" = {period}
                """);
    }
}
