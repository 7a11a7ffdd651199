/*
 * Keeps two sets of rows per player, liked tracks and followed artists, behind four routes that
 * work in matching pairs. Each handler parses the ID, takes the player from the access token and
 * makes one change through Writer. The adding handlers first look the track or artist up and
 * answer not found when it is missing; the removing ones skip that lookup.
 */
using System.Security.Claims;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;
using Tunova.Server.Auth;
using Tunova.Server.Http;
using Tunova.Server.Storage;

namespace Tunova.Server.Social;

/// <summary>Liking tracks and following artists; both are idempotent (an insert that does nothing when the row is there), so the client's re-sends change nothing.</summary>
public static class SubscriptionsApi
{
    public static void MapSubscriptions(this IEndpointRouteBuilder app)
    {
        // Authorization is set on the group, so a route mapped through it needs a signed-in player
        // without asking for it itself.
        var group = app.MapGroup("api/subscription").RequireAuthorization();
        group.MapPost("product/{id}", LikeAsync);
        group.MapDelete("product/{id}", UnlikeAsync);
        group.MapPost("artist/{id}", SubscribeAsync);
        group.MapDelete("artist/{id}", UnsubscribeAsync);
    }

    private static async Task<Results<Ok<MessageBody>, BadRequest<MessageBody>, NotFound<MessageBody>>> LikeAsync(
        string id, ClaimsPrincipal user, TunovaDb db, Writer writer, TimeProvider time, CancellationToken cancellationToken)
    {
        if (!Ids.TryParse(id, out var productId)) return ApiResults.Bad(Ids.MESSAGE_BAD_ID);
        // Looked up before the write, so an unknown ID gets a not-found answer and no row is
        // inserted for it.
        if (!await db.Products.AnyAsync(p => p.Id == productId, cancellationToken)) return ApiResults.NotFound("There is no such track.");
        var userId = user.UserId();
        var now = time.NowMs();
        // A repeated like keeps its first time: liked at 1000 and sent again at 2000, the row
        // still says 1000. The affected row count is ignored, so both requests get the same
        // answer.
        await writer.RunAsync(db, write => write.ExecuteAsync($"""
            INSERT INTO "ProductLikes" ("UserId", "ProductId", "LikedAt") VALUES ({userId}, {productId}, {now})
            ON CONFLICT ("UserId", "ProductId") DO NOTHING
            """), cancellationToken);
        return TypedResults.Ok(new MessageBody("liked"));
    }

    private static async Task<Results<Ok<MessageBody>, BadRequest<MessageBody>>> UnlikeAsync(
        string id, ClaimsPrincipal user, TunovaDb db, Writer writer, CancellationToken cancellationToken)
    {
        if (!Ids.TryParse(id, out var productId)) return ApiResults.Bad(Ids.MESSAGE_BAD_ID);
        var userId = user.UserId();
        // Deleting no row is fine too: a track never liked, or one that does not exist, is also
        // answered with "unliked". The like's time goes with the row, so liking again later
        // records a new one.
        await writer.RunAsync(db, write => write.ExecuteAsync($"""
            DELETE FROM "ProductLikes" WHERE "UserId" = {userId} AND "ProductId" = {productId}
            """), cancellationToken);
        return TypedResults.Ok(new MessageBody("unliked"));
    }

    private static async Task<Results<Ok<MessageBody>, BadRequest<MessageBody>, NotFound<MessageBody>>> SubscribeAsync(
        string id, ClaimsPrincipal user, TunovaDb db, Writer writer, TimeProvider time, CancellationToken cancellationToken)
    {
        if (!Ids.TryParse(id, out var artistId)) return ApiResults.Bad(Ids.MESSAGE_BAD_ID);
        if (!await db.Artists.AnyAsync(a => a.Id == artistId, cancellationToken)) return ApiResults.NotFound("There is no such artist.");
        var userId = user.UserId();
        var now = time.NowMs();
        // As with likes, following an artist already followed leaves SubscribedAt at the time of
        // the first request.
        await writer.RunAsync(db, write => write.ExecuteAsync($"""
            INSERT INTO "ArtistSubscriptions" ("UserId", "ArtistId", "SubscribedAt") VALUES ({userId}, {artistId}, {now})
            ON CONFLICT ("UserId", "ArtistId") DO NOTHING
            """), cancellationToken);
        return TypedResults.Ok(new MessageBody("subscribed"));
    }

    private static async Task<Results<Ok<MessageBody>, BadRequest<MessageBody>>> UnsubscribeAsync(
        string id, ClaimsPrincipal user, TunovaDb db, Writer writer, CancellationToken cancellationToken)
    {
        if (!Ids.TryParse(id, out var artistId)) return ApiResults.Bad(Ids.MESSAGE_BAD_ID);
        var userId = user.UserId();
        // The condition on UserId limits the delete to the caller's own row; other followers of
        // the artist keep theirs.
        await writer.RunAsync(db, write => write.ExecuteAsync($"""
            DELETE FROM "ArtistSubscriptions" WHERE "UserId" = {userId} AND "ArtistId" = {artistId}
            """), cancellationToken);
        return TypedResults.Ok(new MessageBody("unsubscribed"));
    }
}
