/*
 * Serves artist pages, artist lists and the combined search to signed-in players. Handlers check
 * the input first, then select ordered ids or a row query, and leave the bodies to ArtistViews and
 * ProductViews. Track lists are paged by cursor, whereas artist lists are cut at
 * ArtistViews.MAX_ARTISTS and have no further pages.
 */
using System.Security.Claims;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;
using Tunova.Server.Auth;
using Tunova.Server.Http;
using Tunova.Server.Storage;

namespace Tunova.Server.Catalogue;

/// <summary>Artists: their pages, their tracks, the artist lists and the keyword search.</summary>
public static class ArtistsApi
{
    /// <summary>
    /// Counted after trimming and before folding, which can change the length.
    /// </summary>
    public const int MAX_KEYWORD_LENGTH = 50;

    /// <summary>The search answer: the matching artists, and the matching tracks as a page.</summary>
    public sealed record SearchBody(IReadOnlyList<ArtistBody> Artists, IReadOnlyList<object> List, string? Before, string? After, int Count);

    public static void MapArtists(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("api").RequireAuthorization();
        group.MapGet("artist/{id}", GetArtistAsync);
        group.MapGet("artist/{id}/track", GetTracksAsync);
        group.MapGet("v2/artist", GetArtistsAsync);
        // Routing prefers a literal segment to a parameter, so this path is not taken for
        // artist/{id} with the id "new".
        group.MapGet("artist/new", GetNewArtistsAsync);
        group.MapGet("artist-product/search", SearchAsync);
    }

    private static async Task<Results<Ok<ArtistDetailBody>, BadRequest<MessageBody>, NotFound<MessageBody>>> GetArtistAsync(
        string id, ClaimsPrincipal user, ArtistViews views, CancellationToken cancellationToken)
    {
        // An id that does not parse answers 400; a well-formed id without an artist answers 404.
        if (!Ids.TryParse(id, out var artistId)) return ApiResults.Bad(Ids.MESSAGE_BAD_ID);
        var detail = await views.DetailAsync(user.UserId(), artistId, cancellationToken);
        return detail == null ? ApiResults.NotFound("There is no such artist.") : TypedResults.Ok(detail);
    }

    private static async Task<Results<Ok<PageBody<object>>, BadRequest<MessageBody>, NotFound<MessageBody>>> GetTracksAsync(
        string id, ClaimsPrincipal user, HttpRequest request, TunovaDb db, ProductViews views, CancellationToken cancellationToken)
    {
        if (!Ids.TryParse(id, out var artistId)) return ApiResults.Bad(Ids.MESSAGE_BAD_ID);
        // Without this check an unknown artist would look like one with no tracks: an empty page
        // instead of 404.
        if (!await db.Artists.AnyAsync(a => a.Id == artistId, cancellationToken)) return ApiResults.NotFound("There is no such artist.");
        // Only composes the query; nothing is read until PageAsync. The key decides the list's
        // order and is what the cursors compare.
        var rows = db.Products.Where(p => p.ArtistId == artistId).Select(p => new PageRow { Id = p.Id, Key = p.ReleasedAt });
        if (!PageRequest.TryRead(request, out var page, out var error)) return ApiResults.Bad(error!);
        var viewer = await views.ViewerAsync(user, cancellationToken);
        return TypedResults.Ok(await views.PageAsync(viewer, rows, page, false, cancellationToken));
    }

    private static async Task<Ok<ListBody<ArtistBody>>> GetArtistsAsync(ClaimsPrincipal user, TunovaDb db, ArtistViews views, CancellationToken cancellationToken)
    {
        // The id breaks ties between equal names, so the cut at the maximum is the same on each
        // request.
        var ids = await db.Artists.OrderBy(a => a.Name).ThenBy(a => a.Id).Take(ArtistViews.MAX_ARTISTS).Select(a => a.Id).ToListAsync(cancellationToken);
        return TypedResults.Ok(new ListBody<ArtistBody>(await views.BuildAsync<ArtistBody>(user.UserId(), ids, cancellationToken)));
    }

    /// <summary>Artists by their latest release; without "all=1" only those with a new track. The body is the array itself.</summary>
    private static async Task<Ok<List<ArtistBody>>> GetNewArtistsAsync(string? all, ClaimsPrincipal user, TunovaDb db, ArtistViews views, TimeProvider time, CancellationToken cancellationToken)
    {
        // With "all=1" the cutoff lies below any real release time, so the same query serves both
        // cases. As it starts from products, an artist without tracks is absent even then.
        var cutoff = all == "1" ? long.MinValue : time.NowMs() - ProductViews.NEW_FOR_MS;
        var ids = await db.Products.GroupBy(p => p.ArtistId).Select(g => new { ArtistId = g.Key, Latest = g.Max(p => p.ReleasedAt) })
            .Where(a => a.Latest > cutoff).OrderByDescending(a => a.Latest).ThenBy(a => a.ArtistId).Take(ArtistViews.MAX_ARTISTS)
            .Select(a => a.ArtistId).ToListAsync(cancellationToken);
        return TypedResults.Ok(await views.BuildAsync<ArtistBody>(user.UserId(), ids, cancellationToken));
    }

    private static async Task<Results<Ok<SearchBody>, BadRequest<MessageBody>>> SearchAsync(
        string? keywords, ClaimsPrincipal user, HttpRequest request, TunovaDb db, ProductViews products, ArtistViews artists, CancellationToken cancellationToken)
    {
        // A missing parameter becomes an empty keyword and gets the same 400 as one made of
        // spaces.
        var keyword = (keywords ?? "").Trim();
        if (keyword.Length is 0 or > MAX_KEYWORD_LENGTH) return ApiResults.Bad($"Enter a keyword of 1 to {MAX_KEYWORD_LENGTH} characters.");
        if (!PageRequest.TryRead(request, out var pageRequest, out var error)) return ApiResults.Bad(error!);
        // Folding unifies case and compatibility forms: full-width "ＡＢＣ" and plain "Abc" both
        // become "abc". It only works against SearchText folded the same way.
        var folded = Folding.Fold(keyword);

        // The artists do not depend on the page request. Each page of a search repeats them, while
        // Before, After and Count describe the tracks alone.
        var artistIds = await db.Artists.Where(a => a.SearchText.Contains(folded)).OrderBy(a => a.Name).ThenBy(a => a.Id)
            .Take(ArtistViews.MAX_ARTISTS).Select(a => a.Id).ToListAsync(cancellationToken);
        var viewer = await products.ViewerAsync(user, cancellationToken);
        var rows = db.Products.Where(p => p.SearchText.Contains(folded)).Select(p => new PageRow { Id = p.Id, Key = p.ReleasedAt });
        var page = await products.PageAsync(viewer, rows, pageRequest, false, cancellationToken);
        var found = await artists.BuildAsync<ArtistBody>(user.UserId(), artistIds, cancellationToken);
        return TypedResults.Ok(new SearchBody(found, page.List, page.Before, page.After, page.Count));
    }
}
