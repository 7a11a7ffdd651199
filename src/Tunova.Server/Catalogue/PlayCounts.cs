using Tunova.Server.Storage;

namespace Tunova.Server.Catalogue;

/// <summary>
/// The tracks' play counts, added up in batches rather than by each play end: every play of a track adding one to the
/// track's row would make concurrent plays wait on that one row. A play end writes a row of its own
/// (<see cref="Storage.Entities.UncountedPlay"/>), which the fold deletes in the transaction that adds it, so that each
/// play counts once whichever instance folds it.
/// </summary>
public static class PlayCounts
{
    /// <summary>How often each instance folds the ended plays into the counts: what a count may lag behind.</summary>
    public static readonly TimeSpan FOLD_EVERY = TimeSpan.FromSeconds(2);

    /// <summary>Plays folded in one transaction at most, so that a backlog is taken in short steps.</summary>
    public const int MAX_BATCH = 10_000;

    /// <summary>Any number, the same in every instance: the PostgreSQL lock that instances' folds take in turn.</summary>
    private const long FOLD_LOCK = 0x54756E6F7663;

    /// <summary>The play end's part: the ended play, to be counted.</summary>
    public static void Add(SqlBatch batch, long productId) =>
        batch.Add($"""INSERT INTO "UncountedPlays" ("ProductId") VALUES ({productId})""");

    /// <summary>Adds the ended plays not counted yet to their tracks' counts; answers how many were added.</summary>
    public static Task<int> FoldAsync(TunovaDb db, Writer writer) => writer.RunAsync(db, async write =>
    {
        // One fold at a time: two deleting the same rows in different orders could deadlock. Another instance's fold
        // that is running now takes these plays too.
        if (db is not SqliteTunovaDb && !await write.ScalarAsync<bool>($"SELECT pg_try_advisory_xact_lock({FOLD_LOCK})")) return 0;
        // A row another fold has just deleted is not deleted, nor returned, again.
        var products = await write.QueryAsync($"""
            DELETE FROM "UncountedPlays" WHERE "Id" IN (SELECT "Id" FROM "UncountedPlays" ORDER BY "Id" LIMIT {MAX_BATCH})
            RETURNING "ProductId"
            """, r => r.GetInt64(0));
        if (products.Count == 0) return 0;
        var batch = new SqlBatch();
        foreach (var track in products.GroupBy(p => p).OrderBy(g => g.Key))
            batch.Add($"""UPDATE "Products" SET "PlayCount" = "PlayCount" + {(long)track.Count()} WHERE "Id" = {track.Key}""");
        await write.ExecuteAsync(batch);
        return products.Count;
    });
}
