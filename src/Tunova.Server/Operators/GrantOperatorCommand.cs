using System.Globalization;
using Microsoft.EntityFrameworkCore;
using Tunova.Server.Auth;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;

namespace Tunova.Server.Operators;

/// <summary>
/// "grant-operator PLAYER" gives a player (by ID or nickname) the operator role and prints a one-time code that signs
/// them in to the console; run again, it prints a new code. "revoke-operator PLAYER" takes the role away. The role is
/// given by these commands only, never by a route.
/// </summary>
public static class GrantOperatorCommand
{
    public const string GRANT = "grant-operator";
    public const string REVOKE = "revoke-operator";
    public const string USAGE = "usage: grant-operator|revoke-operator PLAYER [--data-dir DIR]; PLAYER is an account ID or nickname";

    /// <summary>How long a printed code can be used.</summary>
    public static readonly TimeSpan CODE_LIFETIME = TimeSpan.FromMinutes(15);

    public static async Task<int> RunAsync(string[] args)
    {
        if (args.Length < 2 || args[1].StartsWith("--", StringComparison.Ordinal))
        {
            Console.Error.WriteLine(USAGE);
            return 2;
        }
        await using var app = await ServerApp.BuildAsync(args[2..], null);
        using var scope = app.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<TunovaDb>();
        var time = scope.ServiceProvider.GetRequiredService<TimeProvider>();
        if (args[0] == REVOKE)
        {
            var revoked = await RevokeAsync(db, args[1], CancellationToken.None);
            Console.WriteLine(revoked ? $"{args[1]} is no longer an operator." : $"{args[1]} was not an operator.");
            return revoked ? 0 : 1;
        }
        var code = await GrantAsync(db, args[1], time, CancellationToken.None);
        if (code == null)
        {
            Console.Error.WriteLine($"There is no player \"{args[1]}\".");
            return 1;
        }
        Console.WriteLine($"{args[1]} is an operator. Sign in to the console at console/ with this code within {CODE_LIFETIME.TotalMinutes} minutes:");
        Console.WriteLine(code);
        return 0;
    }

    /// <summary>Grants the role to the player named <paramref name="player"/> and returns a new one-time code; null when there is no such player.</summary>
    public static async Task<string?> GrantAsync(TunovaDb db, string player, TimeProvider time, CancellationToken cancellationToken)
    {
        if (await FindAsync(db, player, cancellationToken) is not { } userId) return null;
        var now = time.NowMs();
        await db.Database.ExecuteSqlAsync($"""
            INSERT INTO "Operators" ("UserId", "GrantedAt") VALUES ({userId}, {now}) ON CONFLICT ("UserId") DO NOTHING
            """, cancellationToken);
        var code = Tokens.NewToken();
        db.OperatorSessions.Add(new OperatorSession { Hash = Tokens.Hash(code), UserId = userId, IsCode = true, ExpiresAt = now + (long)CODE_LIFETIME.TotalMilliseconds });
        await db.SaveChangesAsync(cancellationToken);
        return code;
    }

    /// <summary>Takes the role and every console sign-in away from the player; false when they held no role.</summary>
    public static async Task<bool> RevokeAsync(TunovaDb db, string player, CancellationToken cancellationToken)
    {
        if (await FindAsync(db, player, cancellationToken) is not { } userId) return false;
        await db.OperatorSessions.Where(s => s.UserId == userId).ExecuteDeleteAsync(cancellationToken);
        return await db.Operators.Where(o => o.UserId == userId).ExecuteDeleteAsync(cancellationToken) > 0;
    }

    private static async Task<long?> FindAsync(TunovaDb db, string player, CancellationToken cancellationToken)
    {
        if (long.TryParse(player, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            return await db.Users.Where(u => u.Id == id).Select(u => (long?)u.Id).FirstOrDefaultAsync(cancellationToken);
        return await db.Users.Where(u => u.Nickname == player).Select(u => (long?)u.Id).FirstOrDefaultAsync(cancellationToken);
    }
}
