/*
 * Serves four signed-in routes under api/subscription: POST adds and DELETE removes a like or a
 * follow, keyed by the calling player and the id in the path. Handlers parse the id, take the
 * player from the claims and leave one row present or absent in ProductLikes or
 * ArtistSubscriptions. The adding handlers first check that the target exists and save through
 * SaveIgnoringDuplicateAsync, while the removing ones delete straight in the database. The answer
 * names the resulting state, not whether this request changed it.
 */
using System.Security.Claims;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;
using Tunova.Server.Auth;
using Tunova.Server.Http;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;

namespace Tunova.Server.Social;

/// <summary>Liking tracks and following artists; both are idempotent, so the client's re-sends change nothing.</summary>
public static class SubscriptionsApi
{
    public static void MapSubscriptions(this IEndpointRouteBuilder app)
    {
        // Authorization is set on the group, so it covers the routes mapped below; the handlers
        // read the player's id from the principal without checking for a signed-in user
        // themselves.
        var group = app.MapGroup("api/subscription").RequireAuthorization();
        group.MapPost("product/{id}", LikeAsync);
        group.MapDelete("product/{id}", UnlikeAsync);
        group.MapPost("artist/{id}", SubscribeAsync);
        group.MapDelete("artist/{id}", UnsubscribeAsync);
    }

    private static async Task<Results<Ok<MessageBody>, BadRequest<MessageBody>, NotFound<MessageBody>>> LikeAsync(
        string id, ClaimsPrincipal user, TunovaDb db, TimeProvider time, CancellationToken cancellationToken)
    {
        if (!Ids.TryParse(id, out var productId)) return ApiResults.Bad(Ids.MESSAGE_BAD_ID);
        if (!await db.Products.AnyAsync(p => p.Id == productId, cancellationToken)) return ApiResults.NotFound("There is no such track.");
        var userId = user.UserId();
        // A repeated like skips the insert, so LikedAt keeps the time of the first one.
        if (!await db.ProductLikes.AnyAsync(l => l.UserId == userId && l.ProductId == productId, cancellationToken))
        {
            db.ProductLikes.Add(new ProductLike { UserId = userId, ProductId = productId, LikedAt = time.NowMs() });
            // The check above and this insert are separate steps: another request can add the same
            // row in between, so the save has to tolerate a duplicate.
            await SaveIgnoringDuplicateAsync(db, cancellationToken);
        }
        return TypedResults.Ok(new MessageBody("liked"));
    }

    private static async Task<Results<Ok<MessageBody>, BadRequest<MessageBody>>> UnlikeAsync(
        string id, ClaimsPrincipal user, TunovaDb db, CancellationToken cancellationToken)
    {
        if (!Ids.TryParse(id, out var productId)) return ApiResults.Bad(Ids.MESSAGE_BAD_ID);
        var userId = user.UserId();
        // Runs as a DELETE at once, without SaveChanges. Matching no row is still a success, so an
        // id that parses but names no track also answers "unliked".
        await db.ProductLikes.Where(l => l.UserId == userId && l.ProductId == productId).ExecuteDeleteAsync(cancellationToken);
        return TypedResults.Ok(new MessageBody("unliked"));
    }

    private static async Task<Results<Ok<MessageBody>, BadRequest<MessageBody>, NotFound<MessageBody>>> SubscribeAsync(
        string id, ClaimsPrincipal user, TunovaDb db, TimeProvider time, CancellationToken cancellationToken)
    {
        if (!Ids.TryParse(id, out var artistId)) return ApiResults.Bad(Ids.MESSAGE_BAD_ID);
        if (!await db.Artists.AnyAsync(a => a.Id == artistId, cancellationToken)) return ApiResults.NotFound("There is no such artist.");
        var userId = user.UserId();
        // As with likes, an existing row is left alone and SubscribedAt stays at the first follow.
        if (!await db.ArtistSubscriptions.AnyAsync(s => s.UserId == userId && s.ArtistId == artistId, cancellationToken))
        {
            db.ArtistSubscriptions.Add(new ArtistSubscription { UserId = userId, ArtistId = artistId, SubscribedAt = time.NowMs() });
            await SaveIgnoringDuplicateAsync(db, cancellationToken);
        }
        return TypedResults.Ok(new MessageBody("subscribed"));
    }

    private static async Task<Results<Ok<MessageBody>, BadRequest<MessageBody>>> UnsubscribeAsync(
        string id, ClaimsPrincipal user, TunovaDb db, CancellationToken cancellationToken)
    {
        if (!Ids.TryParse(id, out var artistId)) return ApiResults.Bad(Ids.MESSAGE_BAD_ID);
        var userId = user.UserId();
        await db.ArtistSubscriptions.Where(s => s.UserId == userId && s.ArtistId == artistId).ExecuteDeleteAsync(cancellationToken);
        return TypedResults.Ok(new MessageBody("unsubscribed"));
    }

    /// <summary>Two re-sends racing each other insert the same row; the primary key keeps one, which is the wanted state.</summary>
    private static async Task SaveIgnoringDuplicateAsync(TunovaDb db, CancellationToken cancellationToken)
    {
        try
        {
            await db.SaveChangesAsync(cancellationToken);
        }
        catch (DbUpdateException)
        {
            // The rejected row would otherwise stay tracked as added, and a later save on this
            // context would try it again. Clearing drops every tracked entity, so call this method
            // only when the new row is the sole pending change.
            db.ChangeTracker.Clear();
        }
    }
}
