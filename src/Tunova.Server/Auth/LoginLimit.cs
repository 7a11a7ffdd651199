using Microsoft.Extensions.Options;
using Tunova.Server.Storage;

namespace Tunova.Server.Auth;

/// <summary>
/// Sign-ins per client address and minute, counted in the database in one statement, so that every instance on the
/// same database shares one count.
/// </summary>
public sealed class LoginLimit(TimeProvider time, IOptions<ServerOptions> options)
{
    public const long WINDOW_MS = 60_000;

    public const string MESSAGE_TOO_MANY = "Too many sign-ins; please wait a minute.";

    /// <summary>Counts a sign-in of <paramref name="address"/>; null when it may go on, else the seconds to wait.</summary>
    public async Task<int?> TakeAsync(SqlWrite write, string address)
    {
        var now = time.NowMs();
        var window = now / WINDOW_MS;
        var count = await write.ScalarAsync<int>($"""
            INSERT INTO "LoginWindows" ("Address", "Window", "Count") VALUES ({address}, {window}, 1)
            ON CONFLICT ("Address") DO UPDATE SET
                "Count" = CASE WHEN "LoginWindows"."Window" = excluded."Window" THEN "LoginWindows"."Count" + 1 ELSE 1 END,
                "Window" = excluded."Window"
            RETURNING "Count"
            """);
        if (count <= options.Value.LoginPermitsPerMinute) return null;
        return (int)Math.Ceiling(((window + 1) * WINDOW_MS - now) / 1000.0);
    }
}
