using Tunova.Server.Plays;
using Tunova.Server.Rankings;
using Tunova.Server.Storage;

namespace Tunova.Server.Operators;

/// <summary>
/// The console's actions on flagged plays and players. Each is one write that first claims its change with a
/// conditional statement (so two operators clicking at once act once), applies it, and logs it as an
/// <see cref="Storage.Entities.OperatorAction"/> row; each can be undone, the undo logged as a row of its own.
/// </summary>
public sealed class ReviewActions(TunovaDb db, Writer writer, TimeProvider time)
{
    public const string UNFLAG = "unflag";
    public const string REMOVE = "remove";
    public const string BAN = "ban";
    public const string UNDO = "undo";

    public enum Outcome { Done, NotFound, AlreadyDone }

    private sealed record PlayRow(long UserId, long ProductId, int Difficulty, bool IsCompleted, int Score, bool IsFullCombo, long EndedAt);

    /// <summary>Clears the play's flag and lets its score rank, as if it had never been flagged.</summary>
    public Task<Outcome> UnflagAsync(long operatorId, long playId) => writer.RunAsync(db, async write =>
    {
        var play = await ClaimFlagAsync(write, playId, flagged: false);
        if (play == null) return await MissingOrDoneAsync(write, playId);
        var now = time.NowMs();
        var batch = new SqlBatch();
        if (play.IsCompleted)
        {
            // Achieved when the play ended, as if it had ranked then: its kept log is found by that moment.
            PlayRecorder.RecordBest(batch, new PlayRecorder.PlayKey(playId, play.UserId, play.ProductId, play.Difficulty), play.Score, play.IsFullCombo,
                play.EndedAt);
            RankingFeed.AddBestScore(batch, play.UserId, play.ProductId, play.Difficulty, now);
        }
        Log(batch, operatorId, UNFLAG, playId, play.UserId, now);
        await write.ExecuteAsync(batch);
        return Outcome.Done;
    });

    /// <summary>Keeps the play flagged and out of every ranking: the player's best on its chart is taken again from their other plays.</summary>
    public Task<Outcome> RemoveAsync(long operatorId, long playId) => writer.RunAsync(db, async write =>
    {
        // A play already flagged is claimed by the log row: one removal per play until it is undone.
        var play = await ClaimFlagAsync(write, playId, flagged: true) ?? await UnremovedAsync(write, playId);
        if (play == null) return await MissingOrDoneAsync(write, playId);
        var now = time.NowMs();
        var batch = new SqlBatch();
        RebuildBest(batch, play, now);
        Log(batch, operatorId, REMOVE, playId, play.UserId, now);
        await write.ExecuteAsync(batch);
        return Outcome.Done;
    });

    /// <summary>Bans the player: their access tokens are refused until the ban is undone.</summary>
    public Task<Outcome> BanAsync(long operatorId, long userId) => writer.RunAsync(db, async write =>
    {
        var now = time.NowMs();
        var exists = await write.QueryAsync($"""SELECT "Id" FROM "Users" WHERE "Id" = {userId}""", r => r.GetInt64(0));
        if (exists.Count == 0) return Outcome.NotFound;
        var banned = await write.ExecuteAsync($"""
            INSERT INTO "PlayerBans" ("UserId", "OperatorId", "BannedAt") VALUES ({userId}, {operatorId}, {now}) ON CONFLICT ("UserId") DO NOTHING
            """);
        if (banned == 0) return Outcome.AlreadyDone;
        var batch = new SqlBatch();
        Log(batch, operatorId, BAN, null, userId, now);
        await write.ExecuteAsync(batch);
        return Outcome.Done;
    });

    /// <summary>Reverses an action: an unflag flags the play again and takes it out of the rankings, a removal puts the play back for review, a ban is lifted.</summary>
    public Task<Outcome> UndoAsync(long operatorId, long actionId) => writer.RunAsync(db, async write =>
    {
        var now = time.NowMs();
        // Claimed by marking it undone before the undo row exists; the mark is set to that row below.
        var claimed = await write.QueryAsync($"""
            UPDATE "OperatorActions" SET "UndoneBy" = 0 WHERE "Id" = {actionId} AND "UndoneBy" IS NULL AND "Kind" <> {UNDO}
            RETURNING "Kind", "PlayId", "UserId"
            """, r => (Kind: r.GetString(0), PlayId: r.IsDBNull(1) ? (long?)null : r.GetInt64(1), UserId: r.GetInt64(2)));
        if (claimed.Count == 0)
        {
            var known = await write.QueryAsync($"""SELECT "Id" FROM "OperatorActions" WHERE "Id" = {actionId}""", r => r.GetInt64(0));
            return known.Count == 0 ? Outcome.NotFound : Outcome.AlreadyDone;
        }
        var (kind, playId, userId) = claimed[0];
        var batch = new SqlBatch();
        switch (kind)
        {
            case UNFLAG when playId is { } id:
                var play = await ClaimFlagAsync(write, id, flagged: true);
                if (play != null) RebuildBest(batch, play, now);
                break;
            case BAN:
                batch.Add($"""DELETE FROM "PlayerBans" WHERE "UserId" = {userId}""");
                break;
        }
        batch.Add($"""
            INSERT INTO "OperatorActions" ("OperatorId", "Kind", "PlayId", "UserId", "UndoOf", "UndoneBy", "At")
            VALUES ({operatorId}, {UNDO}, {(object?)playId ?? DBNull.Value}, {userId}, {actionId}, NULL, {now})
            """);
        batch.Add($"""
            UPDATE "OperatorActions" SET "UndoneBy" = (SELECT MAX("Id") FROM "OperatorActions" WHERE "UndoOf" = {actionId}) WHERE "Id" = {actionId}
            """);
        await write.ExecuteAsync(batch);
        return Outcome.Done;
    });

    /// <summary>Sets the play's flag to <paramref name="flagged"/> when it is the other way; null when it is not (or there is no such play).</summary>
    private static async Task<PlayRow?> ClaimFlagAsync(SqlWrite write, long playId, bool flagged)
    {
        var rows = await write.QueryAsync($"""
            UPDATE "Plays" SET "IsFlagged" = {flagged} WHERE "Id" = {playId} AND "EndedAt" IS NOT NULL AND "IsFlagged" = {!flagged}
            RETURNING "UserId", "ProductId", "Difficulty", "IsCompleted", "Score", "IsFullCombo", "EndedAt"
            """, Read);
        return rows.SingleOrDefault();
    }

    /// <summary>A flagged play no standing removal holds.</summary>
    private static async Task<PlayRow?> UnremovedAsync(SqlWrite write, long playId)
    {
        var rows = await write.QueryAsync($"""
            SELECT "UserId", "ProductId", "Difficulty", "IsCompleted", "Score", "IsFullCombo", "EndedAt" FROM "Plays" p
            WHERE "Id" = {playId} AND "EndedAt" IS NOT NULL AND "IsFlagged" = {true}
                AND NOT EXISTS (SELECT 1 FROM "OperatorActions" a WHERE a."PlayId" = p."Id" AND a."Kind" = {REMOVE} AND a."UndoneBy" IS NULL)
            """, Read);
        return rows.SingleOrDefault();
    }

    private static PlayRow Read(System.Data.Common.DbDataReader r) =>
        new(r.GetInt64(0), r.GetInt64(1), r.GetInt32(2), r.GetBoolean(3), r.GetInt32(4), r.GetBoolean(5), r.GetInt64(6));

    private static async Task<Outcome> MissingOrDoneAsync(SqlWrite write, long playId)
    {
        var known = await write.QueryAsync($"""SELECT "Id" FROM "Plays" WHERE "Id" = {playId} AND "EndedAt" IS NOT NULL""", r => r.GetInt64(0));
        return known.Count == 0 ? Outcome.NotFound : Outcome.AlreadyDone;
    }

    /// <summary>
    /// The player's best on the play's chart taken again from their completed, unflagged plays (none: no entry), and
    /// every instance told to load that ranking again, since a best may have gone down.
    /// </summary>
    private static void RebuildBest(SqlBatch batch, PlayRow play, long now)
    {
        batch.Add($"""
            UPDATE "BestScores" SET
                "Score" = COALESCE((SELECT MAX("Score") FROM "Plays" WHERE "UserId" = {play.UserId} AND "ProductId" = {play.ProductId}
                    AND "Difficulty" = {play.Difficulty} AND "IsCompleted" = {true} AND "IsFlagged" = {false}), -1),
                "AchievedAt" = COALESCE((SELECT MIN("EndedAt") FROM "Plays" q WHERE q."UserId" = {play.UserId} AND q."ProductId" = {play.ProductId}
                    AND q."Difficulty" = {play.Difficulty} AND q."IsCompleted" = {true} AND q."IsFlagged" = {false}
                    AND q."Score" = (SELECT MAX("Score") FROM "Plays" WHERE "UserId" = {play.UserId} AND "ProductId" = {play.ProductId}
                        AND "Difficulty" = {play.Difficulty} AND "IsCompleted" = {true} AND "IsFlagged" = {false})), 0)
            WHERE "UserId" = {play.UserId} AND "ProductId" = {play.ProductId} AND "Difficulty" = {play.Difficulty}
            """);
        batch.Add($"""
            DELETE FROM "BestScores" WHERE "UserId" = {play.UserId} AND "ProductId" = {play.ProductId} AND "Difficulty" = {play.Difficulty} AND "Score" < 0
            """);
        RankingFeed.AddReload(batch, play.ProductId, play.Difficulty, now);
    }

    private static void Log(SqlBatch batch, long operatorId, string kind, long? playId, long userId, long now) => batch.Add($"""
        INSERT INTO "OperatorActions" ("OperatorId", "Kind", "PlayId", "UserId", "UndoOf", "UndoneBy", "At")
        VALUES ({operatorId}, {kind}, {(object?)playId ?? DBNull.Value}, {userId}, NULL, NULL, {now})
        """);
}
