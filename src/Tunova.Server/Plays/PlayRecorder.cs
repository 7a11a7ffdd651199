using System.Text.Json;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Npgsql;
using Tunova.Server.Catalogue;
using Tunova.Server.Rankings;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;
using Tunova.Server.Users;

namespace Tunova.Server.Plays;

/// <summary>
/// Stores a replayed play and everything that follows from it, in one transaction: the player's statistics and fan
/// points, level and rewards, best score, league standing, the player's play counts and artist fan points. The track's
/// play count is added a few seconds later (<see cref="PlayCounts"/>), and a chart's number of players
/// is its ranking's size, so that no row every play touches is locked here. It is one write of the
/// <see cref="Writer"/>, which on SQLite runs every write in turn, so it runs few statements: the claim of the play,
/// which also reads what the play builds on, and the rest, the player's update among them, as updates and upserts
/// (INSERT … ON CONFLICT, also PostgreSQL's) sent as one batch. The rank is read before it.
/// </summary>
public sealed class PlayRecorder(TunovaDb db, TimeProvider time, Progression progression, RankingPeriod period, TrackRanking rankings, Writer writer,
    IOptions<JsonOptions> json)
{
    /// <summary>The stored play being ended.</summary>
    public sealed record PlayKey(long Id, long UserId, long ProductId, int Difficulty);

    /// <summary>The answer's JSON text, or null when another submission of the same play got there first.</summary>
    /// <param name="playSeconds">The play's length as far as the service can tell, for the player's play time.</param>
    /// <param name="read">The rows the play builds on as read with the play, if they were.</param>
    /// <param name="isOwnMusic">
    /// A player's own music counts in the player's own records only: a chart only its owner has earns no fan points and
    /// cannot count against other players.
    /// </param>
    public async Task<string?> RecordAsync(
        PlayKey play, PlayEndForm form, string hash, ReplayResult replay, float playSeconds, int chartLevel, long artistId, bool isOwnMusic,
        Before? read, CancellationToken cancellationToken)
    {
        // Never above the replay; a claim beyond the tolerance marks the play as suspect: it is stored for review and
        // credits nothing.
        var flagged = IsFlagged(form.Score, replay);
        var score = Math.Min(form.Score, replay.Score);
        // A completed play without a single point clears nothing: it earns no fan points and no ranking entry.
        var replayCompleted = form.PlayType == PlayEndForm.PLAY_TYPE_COMPLETE && replay.IsCompleted && score > 0;
        var completed = replayCompleted && !flagged;
        var fullCombo = completed && replay.IsFullCombo;
        var current = period.Current;

        var now = time.NowMs();
        // The rank needs no lock: it is read before the write transaction, on the player's best as the ranking held it
        // when the request came, and read again inside only when the stored best differs from that.
        var ranking = await rankings.ListAsync(play.ProductId, play.Difficulty, cancellationToken);
        var seen = ranking.Find(play.UserId);
        var seenTopPercent = TopPercent(ranking, play, (int?)seen?.Value, seen?.At, completed, score, now);

        // What the play adds, given the rows it builds on as they stand before it; answers the answer's JSON text.
        string Add(SqlBatch batch, Before before)
        {
            var topPercent = before.BestScore == (int?)seen?.Value && before.BestAt == seen?.At
                ? seenTopPercent
                : TopPercent(ranking, play, before.BestScore, before.BestAt, completed, score, now);
            var firstBest = completed && before.BestScore == null;
            var points = isOwnMusic ? FanPoints.NONE : FanPoints.For(completed, score, chartLevel, firstBest, fullCombo, before.PremiumUntil > now);
            AddToUser(batch, play.UserId, form, completed, points.Total, (long)playSeconds, now);
            var exp = before.Exp + points.Total;
            var levelBefore = progression.LevelOf(exp - points.Total);
            var levelAfter = progression.LevelOf(exp);
            LevelRewards.RewardBody? reward = null;
            for (var level = levelBefore + 1; level <= levelAfter; level++)
                if (LevelRewards.At(level) is { } granted)
                {
                    Grant(batch, play.UserId, granted, now);
                    reward = granted;
                }

            CountTrackPlay(batch, play, now);
            PlayCounts.Add(batch, play.ProductId);
            // A flagged play waits for an operator's review before it can rank.
            if (completed && !flagged)
            {
                RecordBest(batch, play, score, fullCombo, now);
                if (firstBest || score > before.BestScore) RankingFeed.AddBestScore(batch, play.UserId, play.ProductId, play.Difficulty, now);
                if (!isOwnMusic) RecordLeague(batch, play, before, current, score, fullCombo, now);
            }
            if (points.Total > 0) AddFanPoints(batch, play.UserId, artistId, points.Total, now);
            var leagueBest = score > (before.LeagueScore ?? 0) || (fullCombo && before.LeagueFullCombo != true);
            if (PlayLogs.IsKept(completed, flagged, score, replay, firstBest || score > before.BestScore, leagueBest))
                PlayLogs.Keep(batch, play, now, form.SyncTime, form.Log, replay.Skin);

            var body = new PlayEndBody(points.Total, topPercent, points.Score, points.Difficulty, points.FirstPlay, points.FullCombo,
                points.SuperPlay, points.Premium, levelAfter - levelBefore, levelAfter, reward, score, flagged);
            var answer = JsonSerializer.Serialize(body, json.Value.SerializerOptions);
            batch.Add($"""
                UPDATE "Plays" SET "ClaimedScore" = {form.Score}, "Score" = {score}, "IsFlagged" = {flagged}, "PlayType" = {form.PlayType},
                    "IsCompleted" = {replayCompleted}, "IsFullCombo" = {replayCompleted && replay.IsFullCombo}, "Perfect" = {replay.Perfect}, "Great" = {replay.Great},
                    "Good" = {replay.Good}, "Bad" = {replay.Bad}, "Miss" = {replay.Miss}, "MaxCombo" = {replay.MaxCombo},
                    "Duration" = {playSeconds}, "Fanpoint" = {points.Total}, "Answer" = {answer}
                WHERE "Id" = {play.Id}
                """);
            return answer;
        }

        return await writer.RunAsync(db, async write =>
        {
            // PostgreSQL, with those rows read beforehand: the claim, made only while they still stand so, and all
            // that follows from it, in one round trip; when they changed meanwhile, the claim and the rest apart.
            if (read != null && db is not SqliteTunovaDb)
            {
                var batch = new SqlBatch();
                AddClaimIfUnchanged(batch, play, hash, current, now, read);
                var answer = Add(batch, read);
                try
                {
                    await write.FinishAsync(batch);
                    return answer;
                }
                catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.DivisionByZero)
                {
                    await write.RollBackAsync();
                }
            }
            // The play is claimed before anything counts, so two submissions racing each other cannot both count; the
            // same statement reads what the play builds on.
            var before = await ClaimAsync(write, play, hash, current, now, db is not SqliteTunovaDb);
            if (before == null) return null;
            var rest = new SqlBatch();
            var recorded = Add(rest, before);
            await write.FinishAsync(rest);
            return recorded;
        });
    }

    /// <summary>A claim beyond the replay's score and the tolerance: the play is stored with the replay's score and reviewed.</summary>
    public static bool IsFlagged(int claimedScore, ReplayResult replay) => claimedScore > replay.Score + PlaysApi.SCORE_TOLERANCE;

    /// <summary>
    /// The share of the chart's players at or above the player's best after this play, given the best before it;
    /// -1 without a best score.
    /// </summary>
    private static float TopPercent(RankList ranking, PlayKey play, int? bestScore, long? bestAt, bool completed, int score, long now)
    {
        if (!completed && bestScore == null) return -1f;
        var improved = completed && (bestScore == null || score > bestScore);
        var best = new RankKey(improved ? score : bestScore!.Value, improved ? now : bestAt!.Value, play.UserId);
        return TrackRanking.StandingIn(ranking, best).TopPercent;
    }

    /// <summary>The rows the play builds on, as they stand before it.</summary>
    public sealed record Before(long Exp, long? PremiumUntil, int? BestScore, long? BestAt, int? LeagueScore, bool? LeagueFullCombo);

    /// <summary>
    /// Marks the play ended unless it already is, and returns the rows it builds on; null when it was ended already.
    /// With <paramref name="lockPlayer"/> (PostgreSQL's read committed; SQLite's writes run one at a time) the player's
    /// row is locked first, in the same round trip, so that a second play end of the same player waits, and then
    /// reads what the first one wrote.
    /// </summary>
    private static async Task<Before?> ClaimAsync(SqlWrite write, PlayKey play, string hash, int current, long now, bool lockPlayer)
    {
        var batch = new SqlBatch();
        if (lockPlayer) batch.Add($"""UPDATE "Users" SET "LastPlayedAt" = {now} WHERE "Id" = {play.UserId}""");
        batch.Add($"""
            UPDATE "Plays" SET "EndedAt" = {now}, "SubmissionHash" = {hash}
            WHERE "Id" = {play.Id} AND "EndedAt" IS NULL
            RETURNING
                (SELECT "Exp" FROM "Users" WHERE "Id" = {play.UserId}) AS "Exp",
                (SELECT "PremiumUntil" FROM "Users" WHERE "Id" = {play.UserId}) AS "PremiumUntil",
                (SELECT "Score" FROM "BestScores" WHERE "UserId" = {play.UserId} AND "ProductId" = {play.ProductId} AND "Difficulty" = {play.Difficulty}) AS "BestScore",
                (SELECT "AchievedAt" FROM "BestScores" WHERE "UserId" = {play.UserId} AND "ProductId" = {play.ProductId} AND "Difficulty" = {play.Difficulty}) AS "BestAt",
                (SELECT "Score" FROM "LeagueBests" WHERE "UserId" = {play.UserId} AND "ProductId" = {play.ProductId} AND "Difficulty" = {play.Difficulty} AND "Period" = {current}) AS "LeagueScore",
                (SELECT "IsFullCombo" FROM "LeagueBests" WHERE "UserId" = {play.UserId} AND "ProductId" = {play.ProductId} AND "Difficulty" = {play.Difficulty} AND "Period" = {current}) AS "LeagueFullCombo"
            """);
        // The lock's statement returns no rows: the first result is the claim's.
        var rows = await write.QueryAsync(batch, r => new Before(r.GetInt64(0),
            r.IsDBNull(1) ? null : r.GetInt64(1), r.IsDBNull(2) ? null : r.GetInt32(2), r.IsDBNull(3) ? null : r.GetInt64(3),
            r.IsDBNull(4) ? null : r.GetInt32(4), r.IsDBNull(5) ? null : r.GetBoolean(5)));
        return rows.SingleOrDefault();
    }

    /// <summary>
    /// Locks the player's row and claims the play, as <see cref="ClaimAsync"/> does, but only while the rows it builds
    /// on still hold what <paramref name="read"/> says; unless the play was claimed, the next statement divides by zero,
    /// which ends the round trip there and rolls back all of it, the statements after it included.
    /// </summary>
    private static void AddClaimIfUnchanged(SqlBatch batch, PlayKey play, string hash, int current, long now, Before read)
    {
        // A missing row reads as -1, which no stored value is.
        var premiumUntil = read.PremiumUntil ?? -1;
        var bestScore = read.BestScore ?? -1;
        var bestAt = read.BestAt ?? -1;
        var leagueScore = read.LeagueScore ?? -1;
        var leagueFullCombo = read.LeagueFullCombo switch { null => -1, true => 1, false => 0 };
        batch.Add($"""UPDATE "Users" SET "LastPlayedAt" = {now} WHERE "Id" = {play.UserId}""");
        batch.Add($"""
            WITH claimed AS (
                UPDATE "Plays" SET "EndedAt" = {now}, "SubmissionHash" = {hash}
                WHERE "Id" = {play.Id} AND "EndedAt" IS NULL
                    AND (SELECT "Exp" FROM "Users" WHERE "Id" = {play.UserId}) = {read.Exp}
                    AND (SELECT COALESCE("PremiumUntil", -1) FROM "Users" WHERE "Id" = {play.UserId}) = {premiumUntil}
                    AND COALESCE((SELECT "Score" FROM "BestScores" WHERE "UserId" = {play.UserId} AND "ProductId" = {play.ProductId} AND "Difficulty" = {play.Difficulty}), -1) = {bestScore}
                    AND COALESCE((SELECT "AchievedAt" FROM "BestScores" WHERE "UserId" = {play.UserId} AND "ProductId" = {play.ProductId} AND "Difficulty" = {play.Difficulty}), -1) = {bestAt}
                    AND COALESCE((SELECT "Score" FROM "LeagueBests" WHERE "UserId" = {play.UserId} AND "ProductId" = {play.ProductId} AND "Difficulty" = {play.Difficulty} AND "Period" = {current}), -1) = {leagueScore}
                    AND COALESCE((SELECT CASE WHEN "IsFullCombo" THEN 1 ELSE 0 END FROM "LeagueBests" WHERE "UserId" = {play.UserId} AND "ProductId" = {play.ProductId} AND "Difficulty" = {play.Difficulty} AND "Period" = {current}), -1) = {leagueFullCombo}
                RETURNING 1)
            SELECT 1 / (SELECT count(*) FROM claimed)
            """);
    }

    /// <summary>Adds the play to the player's statistics and fan points.</summary>
    private static void AddToUser(SqlBatch batch, long userId, PlayEndForm form, bool completed, long points, long seconds, long now)
    {
        var abandoned = form.PlayType == PlayEndForm.PLAY_TYPE_ABANDON;
        var success = completed ? 1 : 0;
        var fail = !abandoned && !completed ? 1 : 0;
        var giveUp = abandoned && !form.Retry ? 1 : 0;
        var retry = abandoned && form.Retry ? 1 : 0;
        batch.Add($"""
            UPDATE "Users" SET "Exp" = "Exp" + {points}, "PlayCount" = "PlayCount" + 1, "SuccessCount" = "SuccessCount" + {success},
                "FailCount" = "FailCount" + {fail}, "GiveUpCount" = "GiveUpCount" + {giveUp}, "RetryCount" = "RetryCount" + {retry},
                "PlaySeconds" = "PlaySeconds" + {seconds}, "LastPlayedAt" = {now}
            WHERE "Id" = {userId}
            """);
    }

    private static void Grant(SqlBatch batch, long userId, LevelRewards.RewardBody reward, long now)
    {
        if (reward.Type == "premium")
        {
            var until = reward.Day!.Value * 86_400_000;
            batch.Add($"""
                UPDATE "Users" SET "PremiumUntil" = CASE WHEN "PremiumUntil" IS NULL OR "PremiumUntil" < {now} THEN {now} ELSE "PremiumUntil" END + {until}
                WHERE "Id" = {userId}
                """);
            return;
        }
        batch.Add($"""
            INSERT INTO "UserSkins" ("UserId", "SkinId", "ExpiresAt") VALUES ({userId}, {reward.Name}, NULL)
            ON CONFLICT ("UserId", "SkinId") DO UPDATE SET "ExpiresAt" = NULL
            """);
    }

    private static void CountTrackPlay(SqlBatch batch, PlayKey play, long now) => batch.Add($"""
        INSERT INTO "UserTracks" ("UserId", "ProductId", "PlayCount", "LastPlayedAt") VALUES ({play.UserId}, {play.ProductId}, 1, {now})
        ON CONFLICT ("UserId", "ProductId") DO UPDATE SET "PlayCount" = "UserTracks"."PlayCount" + 1, "LastPlayedAt" = excluded."LastPlayedAt"
        """);

    /// <summary>The play's score as the player's best on its chart, achieved at <paramref name="now"/>, when it beats the one held.</summary>
    internal static void RecordBest(SqlBatch batch, PlayKey play, int score, bool fullCombo, long now) => batch.Add($"""
            INSERT INTO "BestScores" ("UserId", "ProductId", "Difficulty", "Score", "IsFullCombo", "AchievedAt", "PlayCount")
            VALUES ({play.UserId}, {play.ProductId}, {play.Difficulty}, {score}, {fullCombo}, {now}, 1)
            ON CONFLICT ("UserId", "ProductId", "Difficulty") DO UPDATE SET
                "AchievedAt" = CASE WHEN excluded."Score" > "BestScores"."Score" THEN excluded."AchievedAt" ELSE "BestScores"."AchievedAt" END,
                "Score" = CASE WHEN excluded."Score" > "BestScores"."Score" THEN excluded."Score" ELSE "BestScores"."Score" END,
                "IsFullCombo" = "BestScores"."IsFullCombo" OR excluded."IsFullCombo",
                "PlayCount" = "BestScores"."PlayCount" + 1
            """);

    /// <summary>The period's best on the chart, and the league entry when the hard score sum or the full combo count grows.</summary>
    private static void RecordLeague(SqlBatch batch, PlayKey play, Before before, int current, int score, bool fullCombo, long now)
    {
        batch.Add($"""
            INSERT INTO "LeagueBests" ("UserId", "ProductId", "Difficulty", "Period", "Score", "IsFullCombo")
            VALUES ({play.UserId}, {play.ProductId}, {play.Difficulty}, {current}, {score}, {fullCombo})
            ON CONFLICT ("UserId", "ProductId", "Difficulty", "Period") DO UPDATE SET
                "Score" = CASE WHEN excluded."Score" > "LeagueBests"."Score" THEN excluded."Score" ELSE "LeagueBests"."Score" END,
                "IsFullCombo" = "LeagueBests"."IsFullCombo" OR excluded."IsFullCombo"
            """);
        var hardGain = play.Difficulty == 2 ? Math.Max(0L, score - (before.LeagueScore ?? 0)) : 0L;
        var newFullCombo = fullCombo && before.LeagueFullCombo != true ? 1L : 0L;
        if (hardGain == 0 && newFullCombo == 0) return;
        var hardAt = hardGain > 0 ? now : 0;
        var fullComboAt = newFullCombo > 0 ? now : 0;
        batch.Add($"""
            INSERT INTO "LeagueEntries" ("UserId", "Period", "HardScore", "HardScoreAt", "FullComboCount", "FullComboAt")
            VALUES ({play.UserId}, {current}, {hardGain}, {hardAt}, {newFullCombo}, {fullComboAt})
            ON CONFLICT ("UserId", "Period") DO UPDATE SET
                "HardScore" = "LeagueEntries"."HardScore" + excluded."HardScore",
                "HardScoreAt" = CASE WHEN excluded."HardScore" > 0 THEN excluded."HardScoreAt" ELSE "LeagueEntries"."HardScoreAt" END,
                "FullComboCount" = "LeagueEntries"."FullComboCount" + excluded."FullComboCount",
                "FullComboAt" = CASE WHEN excluded."FullComboCount" > 0 THEN excluded."FullComboAt" ELSE "LeagueEntries"."FullComboAt" END
            """);
        RankingFeed.AddLeague(batch, play.UserId, current, hardGain > 0, newFullCombo > 0, now);
    }

    private static void AddFanPoints(SqlBatch batch, long userId, long artistId, long points, long now) => batch.Add($"""
        INSERT INTO "ArtistFans" ("UserId", "ArtistId", "Fanpoint", "UpdatedAt") VALUES ({userId}, {artistId}, {points}, {now})
        ON CONFLICT ("UserId", "ArtistId") DO UPDATE SET "Fanpoint" = "ArtistFans"."Fanpoint" + excluded."Fanpoint", "UpdatedAt" = excluded."UpdatedAt"
        """);
}
