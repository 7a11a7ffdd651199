using Tunova.Server.Storage;

namespace Tunova.Server.Catalogue;

/// <summary>
/// The tracks' play counts, added up from the ended plays in batches rather than by each play end: every play of a
/// track adding one to the track's row would make concurrent plays wait on that one row. A play is marked counted in
/// the same transaction that adds it, so that each counts once whichever instance folds it.
/// </summary>
public static class PlayCounts
{
    /// <summary>How often each instance folds the ended plays into the counts: what a count may lag behind.</summary>
    public static readonly TimeSpan FOLD_EVERY = TimeSpan.FromSeconds(2);

    /// <summary>Plays folded in one transaction at most, so that a backlog is taken in short steps.</summary>
    public const int MAX_BATCH = 10_000;

    /// <summary>Any number, the same in every instance: the PostgreSQL lock that instances' folds take in turn.</summary>
    private const long FOLD_LOCK = 0x54756E6F7663;

    /// <summary>Adds the ended plays not counted yet to their tracks' counts; answers how many were added.</summary>
    public static Task<int> FoldAsync(TunovaDb db, Writer writer) => writer.RunAsync(db, async write =>
    {
        // One fold at a time: two marking the same rows in different orders could deadlock. Another instance's fold
        // that is running now takes these plays too.
        if (db is not SqliteTunovaDb && !await write.ScalarAsync<bool>($"SELECT pg_try_advisory_xact_lock({FOLD_LOCK})")) return 0;
        // The outer condition is checked again on a row another fold has just marked, so that it is skipped.
        var products = await write.QueryAsync($"""
            UPDATE "Plays" SET "IsCounted" = TRUE
            WHERE "EndedAt" IS NOT NULL AND NOT "IsCounted"
                AND "Id" IN (SELECT "Id" FROM "Plays" WHERE "EndedAt" IS NOT NULL AND NOT "IsCounted" LIMIT {MAX_BATCH})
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
