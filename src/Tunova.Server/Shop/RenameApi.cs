using System.Data.Common;
using System.Security.Claims;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.Extensions.Options;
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
    /// The ticket is taken by one conditional update (a count above 0 in its WHERE) in the write that sets the
    /// nickname, after the checks that can refuse it, so a refused rename never costs a ticket; a name taken on
    /// another instance meanwhile fails the unique index and undoes the whole write.
    /// </summary>
    private static async Task<Results<ContentHttpResult, BadRequest<MessageBody>>> RenameAsync(
        HttpRequest request, ClaimsPrincipal principal, TunovaDb db, Writer writer, TimeProvider time, IOptions<JsonOptions> json,
        CancellationToken cancellationToken)
    {
        var nickname = await UsersApi.ReadNicknameAsync(request, cancellationToken);
        if (nickname == null) return ApiResults.Bad(NicknameRules.MESSAGE_UNREADABLE);
        if (NicknameRules.Check(nickname) is { } refusal) return ApiResults.Bad(refusal);
        var (idempotencyKey, keyRefusal) = Idempotency.Read(request);
        if (idempotencyKey == null) return ApiResults.Bad(keyRefusal!);

        var userId = principal.UserId();
        var key = NicknameRules.Key(nickname);
        try
        {
            return await Idempotency.RunAsync(writer, db, userId, idempotencyKey, $"rename {nickname}", time.NowMs(), json.Value.SerializerOptions, async write =>
            {
                var current = (await write.QueryAsync($"""SELECT "Nickname" FROM "Users" WHERE "Id" = {userId}""", r => r.IsDBNull(0) ? null : r.GetString(0))).Single();
                if (current == nickname) return Idempotency.Answer.Bad(new MessageBody(MESSAGE_SAME));
                var taken = await write.QueryAsync($"""
                    SELECT 1 FROM "Users" WHERE "NicknameKey" = {key} AND "Id" <> {userId}
                    """, _ => true);
                if (taken.Count > 0) return Idempotency.Answer.Bad(new MessageBody(NicknameRules.MESSAGE_TAKEN));
                var ticket = await write.ExecuteAsync($"""
                    UPDATE "RenameTickets" SET "Count" = "Count" - 1 WHERE "UserId" = {userId} AND "Count" > 0
                    """);
                if (ticket == 0) return Idempotency.Answer.Bad(new MessageBody(MESSAGE_NO_TICKET));
                await write.ExecuteAsync($"""UPDATE "Users" SET "Nickname" = {nickname}, "NicknameKey" = {key} WHERE "Id" = {userId}""");
                return Idempotency.Answer.Ok(new NicknameBody(nickname));
            }, cancellationToken);
        }
        catch (DbException)
        {
            // Another player took the name between the check and the write: the unique index decided.
            return ApiResults.Bad(NicknameRules.MESSAGE_TAKEN);
        }
    }
}
