using Microsoft.Extensions.Options;
using Tunova.Server.Storage;

namespace Tunova.Server.Auth;

/// <summary>
/// Sign-ins per client address and minute, counted in the database so that every instance on the same database
/// shares one count. The minute's permits are split over <see cref="SHARDS"/> rows, each counting up to its share, so
/// that sign-ins from one address at once (players behind one network, or one proxy) mostly lock different rows; a
/// sign-in whose row is full tries the others, and only when all are full is it refused, so the limit stays exact.
/// </summary>
public sealed class LoginLimit(TimeProvider time, IOptions<ServerOptions> options)
{
    public const long WINDOW_MS = 60_000;

    /// <summary>Rows an address's minute is split over at most.</summary>
    public const int SHARDS = 32;

    /// <summary>Permits a row holds at least, so that a small limit is not spread so thin that a sign-in walks many full rows.</summary>
    public const int MIN_SHARE = 4;

    public const string MESSAGE_TOO_MANY = "Too many sign-ins; please wait a minute.";

    /// <summary>Counts a sign-in of <paramref name="address"/>; null when it may go on, else the seconds to wait.</summary>
    public async Task<int?> TakeAsync(SqlWrite write, string address)
    {
        var now = time.NowMs();
        var window = now / WINDOW_MS;
        var permits = options.Value.LoginPermitsPerMinute;
        var shards = Math.Clamp(permits / MIN_SHARE, 1, SHARDS);
        var first = Random.Shared.Next(shards);
        for (var i = 0; i < shards; i++)
        {
            var shard = (first + i) % shards;
            // Shard s holds permits / shards, and one more for each of the first permits % shards.
            var share = permits / shards + (shard < permits % shards ? 1 : 0);
            if (i == 0 ? await UpsertAsync(write, address, window, shard, share) : await TakeAsync(write, address, window, shard, share)) return null;
        }
        return (int)Math.Ceiling(((window + 1) * WINDOW_MS - now) / 1000.0);
    }

    /// <summary>
    /// Counts the sign-in on one row unless it is full, making the row when it is the minute's first on it: one round
    /// trip. A full row stays locked until the sign-in ends; that holds up no sign-in that could count on it, and the
    /// rows tried after it are tried by <see cref="TakeAsync(SqlWrite, string, long, int, int)"/>, which locks none that
    /// is full, so no two sign-ins can wait for each other.
    /// </summary>
    private static async Task<bool> UpsertAsync(SqlWrite write, string address, long window, int shard, int share) =>
        share > 0 && (await write.QueryAsync($"""
            INSERT INTO "LoginWindows" ("Address", "Window", "Shard", "Count") VALUES ({address}, {window}, {shard}, 1)
            ON CONFLICT ("Address", "Window", "Shard") DO UPDATE SET "Count" = "LoginWindows"."Count" + 1
            WHERE "LoginWindows"."Count" < {share}
            RETURNING "Count"
            """, r => r.GetInt32(0))).Count > 0;

    /// <summary>
    /// Counts the sign-in on one row unless it is full. A row found full is left unlocked (an upsert would lock it even
    /// when it changes nothing), so a sign-in that goes on to the next row holds no row another one waits for.
    /// </summary>
    private static async Task<bool> TakeAsync(SqlWrite write, string address, long window, int shard, int share)
    {
        FormattableString add = $"""
            UPDATE "LoginWindows" SET "Count" = "Count" + 1
            WHERE "Address" = {address} AND "Window" = {window} AND "Shard" = {shard} AND "Count" < {share}
            RETURNING "Count"
            """;
        if ((await write.QueryAsync(add, r => r.GetInt32(0))).Count > 0) return true;
        var created = await write.QueryAsync($"""
            INSERT INTO "LoginWindows" ("Address", "Window", "Shard", "Count") VALUES ({address}, {window}, {shard}, 1)
            ON CONFLICT ("Address", "Window", "Shard") DO NOTHING
            RETURNING "Count"
            """, r => r.GetInt32(0));
        // Another sign-in made the row in between: it may still have room.
        return created.Count > 0 ? share > 0 : (await write.QueryAsync(add, r => r.GetInt32(0))).Count > 0;
    }

    /// <summary>Drops the windows of minutes before the last one; answers how many went.</summary>
    public Task<int> PruneAsync(TunovaDb db, Writer writer)
    {
        var current = time.NowMs() / WINDOW_MS;
        return writer.RunAsync(db, write => write.ExecuteAsync($"""DELETE FROM "LoginWindows" WHERE "Window" < {current - 1}"""));
    }
}
