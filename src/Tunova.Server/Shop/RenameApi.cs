using System.Data.Common;
using System.Security.Claims;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Storage;
using Tunova.Server.Auth;
using Tunova.Server.Http;
using Tunova.Server.Storage;
using Tunova.Server.Users;

namespace Tunova.Server.Shop;

/// <summary>Changing the nickname against a rename ticket.</summary>
public static class RenameApi
{
    /// <summary>The game tests this exact message to offer the shop.</summary>
    public const string MESSAGE_NO_TICKET = "ERR_INVALID_PAYMENT";
    public const string MESSAGE_SAME = "That is already your nickname.";

    public static void MapRename(this IEndpointRouteBuilder app) => app.MapPost("api/payment/rename", RenameAsync).RequireAuthorization();

    /// <summary>
    /// The ticket is taken by one conditional update (a count above 0 in its WHERE) in the transaction that writes the
    /// nickname; a name taken meanwhile rolls both back, so a refused rename never costs a ticket.
    /// </summary>
    private static async Task<Results<Ok<NicknameBody>, BadRequest<MessageBody>>> RenameAsync(
        HttpRequest request, ClaimsPrincipal principal, TunovaDb db, ItemLedger ledger, CancellationToken cancellationToken)
    {
        var nickname = await UsersApi.ReadNicknameAsync(request, cancellationToken);
        if (nickname == null) return ApiResults.Bad("The body must be a JSON object with a text \"user_name\".");
        if (NicknameRules.Check(nickname) is { } refusal) return ApiResults.Bad(refusal);

        var userId = principal.UserId();
        var key = NicknameRules.Key(nickname);
        await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken);
        await ledger.LockPlayerAsync(userId, cancellationToken);
        var current = await db.Users.Where(u => u.Id == userId).Select(u => u.Nickname).FirstAsync(cancellationToken);
        if (current == nickname) return await RefuseAsync(transaction, MESSAGE_SAME, cancellationToken);
        var taken = await db.RenameTickets.Where(t => t.UserId == userId && t.Count > 0)
            .ExecuteUpdateAsync(s => s.SetProperty(t => t.Count, t => t.Count - 1), cancellationToken);
        if (taken == 0) return await RefuseAsync(transaction, MESSAGE_NO_TICKET, cancellationToken);
        if (await db.Users.AnyAsync(u => u.NicknameKey == key && u.Id != userId, cancellationToken))
            return await RefuseAsync(transaction, NicknameRules.MESSAGE_TAKEN, cancellationToken);
        try
        {
            await db.Users.Where(u => u.Id == userId)
                .ExecuteUpdateAsync(s => s.SetProperty(u => u.Nickname, nickname).SetProperty(u => u.NicknameKey, key), cancellationToken);
        }
        catch (DbException)
        {
            // Another player took the name between the check and the write: the unique index decided.
            return await RefuseAsync(transaction, NicknameRules.MESSAGE_TAKEN, cancellationToken);
        }
        await transaction.CommitAsync(cancellationToken);
        return TypedResults.Ok(new NicknameBody(nickname));
    }

    private static async Task<BadRequest<MessageBody>> RefuseAsync(
        IDbContextTransaction transaction, string message, CancellationToken cancellationToken)
    {
        await transaction.RollbackAsync(cancellationToken);
        return ApiResults.Bad(message);
    }
}
