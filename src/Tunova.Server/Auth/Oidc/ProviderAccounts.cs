using System.Data.Common;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;

namespace Tunova.Server.Auth.Oidc;

/// <summary>The players behind identity provider accounts: who a verified account signs in as, and linking one to a player.</summary>
public sealed class ProviderAccounts(TunovaDb db, Writer writer, TimeProvider time, IOptions<ServerOptions> options)
{
    public const string GOOGLE = "google";
    public const string MESSAGE_LINKED_ELSEWHERE = "This Google account is already linked to another player.";
    public const string MESSAGE_OTHER_LINKED = "Another Google account is already linked to this player.";

    /// <summary>The player linked to the provider account, or a new player linked to it on its first sign-in.</summary>
    public async Task<User> SignInAsync(string provider, string subject, CancellationToken cancellationToken)
    {
        if (await FindAsync(provider, subject, cancellationToken) is { } known) return known;
        var now = time.NowMs();
        try
        {
            await writer.RunAsync(db, async write =>
            {
                var userId = await write.ScalarAsync<long>(SqlInsert.Of(db.Model, new User { CreatedAt = now, Vyn = options.Value.StartingVyn }));
                // The link's unique index undoes the new player when the same account signed in at the same moment.
                return await write.ScalarAsync<long>(SqlInsert.Of(db.Model, new LinkedProvider { UserId = userId, Provider = provider, Subject = subject, LinkedAt = now }));
            }, cancellationToken);
        }
        catch (DbException)
        {
            // The same account signed in twice at once; the other request made the player.
        }
        return await FindAsync(provider, subject, cancellationToken) ?? throw new InvalidOperationException("the linked player vanished");
    }

    /// <summary>Why the provider account cannot be linked to the player; null when it can (or already is).</summary>
    public async Task<string?> LinkRefusalAsync(long userId, string provider, string subject, CancellationToken cancellationToken)
    {
        var existing = await db.LinkedProviders.AsNoTracking()
            .Where(l => l.Provider == provider && (l.Subject == subject || l.UserId == userId)).ToListAsync(cancellationToken);
        if (existing.Any(l => l.Subject == subject)) return existing.Any(l => l.Subject == subject && l.UserId == userId) ? null : MESSAGE_LINKED_ELSEWHERE;
        return existing.Count > 0 ? MESSAGE_OTHER_LINKED : null;
    }

    /// <summary>Links the provider account to the player; the refusal for the player, or null when it is (now) linked.</summary>
    public async Task<string?> LinkAsync(long userId, string provider, string subject, CancellationToken cancellationToken)
    {
        if (await LinkRefusalAsync(userId, provider, subject, cancellationToken) is { } refusal) return refusal;
        if (await db.LinkedProviders.AnyAsync(l => l.UserId == userId && l.Provider == provider, cancellationToken)) return null;

        var now = time.NowMs();
        var linked = await writer.RunAsync(db, write => write.ExecuteAsync($"""
            INSERT INTO "LinkedProviders" ("UserId", "Provider", "Subject", "LinkedAt") VALUES ({userId}, {provider}, {subject}, {now})
            ON CONFLICT DO NOTHING
            """), cancellationToken);
        // Linked at the same moment by another request: ask again who won.
        return linked == 1 || await db.LinkedProviders.AnyAsync(l => l.Provider == provider && l.Subject == subject && l.UserId == userId, cancellationToken)
            ? null
            : MESSAGE_LINKED_ELSEWHERE;
    }

    /// <summary>The providers linked to the player.</summary>
    public Task<List<string>> LinkedAsync(long userId, CancellationToken cancellationToken) =>
        db.LinkedProviders.Where(l => l.UserId == userId).Select(l => l.Provider).ToListAsync(cancellationToken);

    private Task<User?> FindAsync(string provider, string subject, CancellationToken cancellationToken) =>
        db.LinkedProviders.Where(l => l.Provider == provider && l.Subject == subject)
            .Join(db.Users, l => l.UserId, u => u.Id, (_, u) => u).FirstOrDefaultAsync(cancellationToken);
}
