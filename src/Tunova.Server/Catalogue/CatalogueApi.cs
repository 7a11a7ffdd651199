/*
 * Serves the track catalogue under "api", for signed-in players only. Most lists are described as
 * a query of PageRow, a track id with a sort key, and handed to ListAsync, which reads the cursor
 * and limit from the request and has ProductViews build the page. Choosing the key is therefore
 * choosing the order, since Page.ReadAsync sorts by it, descending. The two level lists go through
 * ShelfAsync instead, which loads the matching charts and returns one short list without cursors.
 */
using System.Security.Claims;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;
using Tunova.Server.Auth;
using Tunova.Server.Http;
using Tunova.Server.OpenApi;
using Tunova.Server.Rankings;
using Tunova.Server.Storage;

namespace Tunova.Server.Catalogue;

/// <summary>The track catalogue: details, charts, level lists, the player's own lists and the premium trial.</summary>
public static class CatalogueApi
{
    /// <summary>
    /// The most tracks a shelf holds, cut after sorting by play count.
    /// </summary>
    private const int SHELF_SIZE = 10;

    public static void MapCatalogue(this IEndpointRouteBuilder app)
    {
        // Set on the group so that it covers each route below; the personal lists rely on it, as
        // they read the player's id from the claims.
        var group = app.MapGroup("api").RequireAuthorization();
        // The id stays a string so that a malformed one reaches the handler and gets its 400
        // message. Literal routes such as "product/new" win over the parameter whatever the order
        // of mapping.
        group.MapGet("product/{id}", GetProductAsync);
        group.MapGet("product/new", GetNewAsync);
        group.MapGet("v2/product/top", GetTopAsync);
        group.MapGet("product/levelpopular", GetLevelPopularAsync);
        group.MapGet("product/challenges", GetChallengesAsync);
        // Both fields are declared optional because either is enough; FilterAsync itself refuses a
        // form that has neither.
        group.MapPost("product/filter", FilterAsync).WithForm(FormFields.Whole("difficulty", required: false), FormFields.Whole("only_charge", required: false));
        // The four personal lists differ only in their table and sort key. The query is merely
        // composed here; paging is added to it before it runs.
        group.MapGet("v4/product/purchased", (ClaimsPrincipal user, HttpRequest request, TunovaDb db, ProductViews views, CancellationToken ct) =>
            MineAsync(user, request, views, db.Purchases.Where(p => p.UserId == user.UserId()).Select(p => new PageRow { Id = p.ProductId, Key = p.PurchasedAt }), ct));
        group.MapGet("product/like", (ClaimsPrincipal user, HttpRequest request, TunovaDb db, ProductViews views, CancellationToken ct) =>
            MineAsync(user, request, views, db.ProductLikes.Where(l => l.UserId == user.UserId()).Select(l => new PageRow { Id = l.ProductId, Key = l.LikedAt }), ct));
        group.MapGet("play/recent", (ClaimsPrincipal user, HttpRequest request, TunovaDb db, ProductViews views, CancellationToken ct) =>
            MineAsync(user, request, views, db.UserTracks.Where(t => t.UserId == user.UserId()).Select(t => new PageRow { Id = t.ProductId, Key = t.LastPlayedAt }), ct));
        // Sorts by the play count in the player's own UserTracks row, whereas the top list uses
        // the count on the product.
        group.MapGet("product/max-play", (ClaimsPrincipal user, HttpRequest request, TunovaDb db, ProductViews views, CancellationToken ct) =>
            MineAsync(user, request, views, db.UserTracks.Where(t => t.UserId == user.UserId()).Select(t => new PageRow { Id = t.ProductId, Key = t.PlayCount }), ct));
        group.MapGet("product/biweek", GetPremiumTrialAsync);
    }

    private static async Task<Results<Ok<ProductDetailBody>, BadRequest<MessageBody>, NotFound<MessageBody>>> GetProductAsync(
        string id, ClaimsPrincipal user, ProductViews views, CancellationToken cancellationToken)
    {
        if (!Ids.TryParse(id, out var productId)) return ApiResults.Bad(Ids.MESSAGE_BAD_ID);
        var viewer = await views.ViewerAsync(user, cancellationToken);
        var detail = await views.DetailAsync(viewer, productId, cancellationToken);
        return detail == null ? ApiResults.NotFound("There is no such track.") : TypedResults.Ok(detail);
    }

    private static Task<Results<Ok<PageBody<object>>, BadRequest<MessageBody>>> GetNewAsync(
        string? all, ClaimsPrincipal user, HttpRequest request, TunovaDb db, ProductViews views, TimeProvider time, CancellationToken cancellationToken)
    {
        // The comparison below is strict: a track released exactly NEW_FOR_MS ago is no longer
        // new. Only "all=1" lifts the cutoff; any other value, or none, keeps it.
        var cutoff = time.NowMs() - ProductViews.NEW_FOR_MS;
        var everything = all == "1";
        var rows = db.Products.Where(p => everything || p.ReleasedAt > cutoff).Select(p => new PageRow { Id = p.Id, Key = p.ReleasedAt });
        return ListAsync(user, request, views, rows, false, cancellationToken);
    }

    /// <summary>
    /// The one list that asks for ranks: Page.ReadAsync then counts the rows above the page's first
    /// element, so with 20 to a page the second page starts at rank 21.
    /// </summary>
    private static Task<Results<Ok<PageBody<object>>, BadRequest<MessageBody>>> GetTopAsync(
        ClaimsPrincipal user, HttpRequest request, TunovaDb db, ProductViews views, CancellationToken cancellationToken) =>
        ListAsync(user, request, views, db.Products.Select(p => new PageRow { Id = p.Id, Key = p.PlayCount }), true, cancellationToken);

    private static async Task<Results<Ok<PageBody<object>>, BadRequest<MessageBody>>> FilterAsync(
        ClaimsPrincipal user, HttpRequest request, TunovaDb db, ProductViews views, CancellationToken cancellationToken)
    {
        var form = await FormReader.ReadAsync(request, cancellationToken);
        IQueryable<PageRow> rows;
        // "difficulty" is tested first, so a form with both fields is filtered by level alone and
        // "only_charge" is not even validated.
        if (form.Has("difficulty"))
        {
            // Levels 1 to 15 list their own charts; 16 stands for every chart above 15.
            var level = form.Int("difficulty", 1, 16);
            // Int reports a bad value through form.Error, so the level must not be used before
            // this check.
            if (form.Error != null) return ApiResults.Bad(form.Error);
            // Any keeps a track with several matching charts to a single row; a join would repeat
            // its id, and paging needs each key and id pair to be unique.
            rows = db.Products.Where(p => p.Charts.Any(c => level == 16 ? c.Level >= 16 : c.Level == level))
                .Select(p => new PageRow { Id = p.Id, Key = p.ReleasedAt });
        }
        else if (form.Has("only_charge"))
        {
            // Called for its validation only: the field's presence selects the filter, and 1 is
            // the sole value accepted.
            form.Int("only_charge", 1, 1);
            if (form.Error != null) return ApiResults.Bad(form.Error);
            rows = db.Products.Where(p => p.Price > 0).Select(p => new PageRow { Id = p.Id, Key = p.ReleasedAt });
        }
        else
        {
            return ApiResults.Bad(form.Error ?? FormReader.MESSAGE_NOT_UNDERSTOOD);
        }
        return await ListAsync(user, request, views, rows, false, cancellationToken);
    }

    private static Task<Results<Ok<PageBody<object>>, BadRequest<MessageBody>>> MineAsync(
        ClaimsPrincipal user, HttpRequest request, ProductViews views, IQueryable<PageRow> rows, CancellationToken cancellationToken) =>
        ListAsync(user, request, views, rows, false, cancellationToken);

    /// <summary>
    /// Passes the seconds left in the ranking period along with the page; the other lists leave
    /// remainTime at 0.
    /// </summary>
    private static Task<Results<Ok<PageBody<object>>, BadRequest<MessageBody>>> GetPremiumTrialAsync(
        ClaimsPrincipal user, HttpRequest request, TunovaDb db, ProductViews views, RankingPeriod period, CancellationToken cancellationToken) =>
        ListAsync(user, request, views, db.Products.Where(p => p.IsPremiumTrial).Select(p => new PageRow { Id = p.Id, Key = p.ReleasedAt }),
            false, cancellationToken, period.RemainSeconds);

    /// <summary>Answers one page of a track list, or 400 for a bad page request.</summary>
    public static async Task<Results<Ok<PageBody<object>>, BadRequest<MessageBody>>> ListAsync(
        ClaimsPrincipal user, HttpRequest request, ProductViews views, IQueryable<PageRow> rows, bool ranked, CancellationToken cancellationToken, long remainTime = 0)
    {
        // TryRead sets the error whenever it returns false, hence the "!". A bad cursor or limit
        // is refused before the viewer is loaded.
        if (!PageRequest.TryRead(request, out var page, out var error)) return ApiResults.Bad(error!);
        var viewer = await views.ViewerAsync(user, cancellationToken);
        return TypedResults.Ok(await views.PageAsync(viewer, rows, page, ranked, cancellationToken, remainTime));
    }

    /// <summary>Tracks with a chart one or two levels below the player's, most played first, on that chart.</summary>
    private static async Task<Ok<ListBody<ProductBody>>> GetLevelPopularAsync(ClaimsPrincipal user, TunovaDb db, ProductViews views, CancellationToken cancellationToken)
    {
        var viewer = await views.ViewerAsync(user, cancellationToken);
        // A player at level 7 gets charts of levels 6 and 7; at level 1 the floor makes both
        // bounds 1.
        var low = Math.Max(1, viewer.Level - 1);
        return TypedResults.Ok(await ShelfAsync(db, views, viewer, low, viewer.Level, cancellationToken));
    }

    /// <summary>
    /// Tracks with a chart of the highest level open to the player: levels come from fan points, a chart earns more the
    /// higher its level, and a free chart above the player's level is still locked.
    /// </summary>
    private static async Task<Ok<ListBody<ProductBody>>> GetChallengesAsync(ClaimsPrincipal user, TunovaDb db, ProductViews views, CancellationToken cancellationToken)
    {
        var viewer = await views.ViewerAsync(user, cancellationToken);
        // The cast to int? makes "no such chart" come back as null instead of 0. Charts without a
        // product are left out because ShelfAsync's join would drop them and could leave the shelf
        // empty. With charts at levels 5, 8 and 11, a level 9 player gets 8.
        var top = await db.Charts.Where(c => c.Level <= viewer.Level && db.Products.Any(p => p.Id == c.ProductId)).OrderByDescending(c => c.Level).Select(c => (int?)c.Level).FirstOrDefaultAsync(cancellationToken);
        if (top == null) return TypedResults.Ok(new ListBody<ProductBody>([]));
        return TypedResults.Ok(await ShelfAsync(db, views, viewer, top.Value, top.Value, cancellationToken));
    }

    /// <summary>
    /// Builds the shelf for levels low to high, both included: the most played tracks with a chart
    /// in that range, each with the chart to recommend.
    /// </summary>
    private static async Task<ListBody<ProductBody>> ShelfAsync(TunovaDb db, ProductViews views, ProductViews.Viewer viewer, int low, int high, CancellationToken cancellationToken)
    {
        // Gives one row per chart, not per track, and loads them all; the grouping, sorting and
        // cut below happen in memory.
        var charts = await db.Charts.Where(c => c.Level >= low && c.Level <= high)
            .Join(db.Products, c => c.ProductId, p => p.Id, (c, p) => new { c.ProductId, c.Difficulty, p.PlayCount })
            .ToListAsync(cancellationToken);
        // Folds the charts back into one row per track, keeping the highest difficulty among those
        // in range: charts of difficulty 1 and 2 give one entry with 2. PlayCount comes from the
        // product, so any row of the group has the same value. The id settles equal play counts,
        // which keeps the order stable between requests.
        var picks = charts.GroupBy(c => c.ProductId)
            .Select(g => new { ProductId = g.Key, Difficulty = g.Max(c => c.Difficulty), g.First().PlayCount })
            .OrderByDescending(p => p.PlayCount).ThenByDescending(p => p.ProductId).Take(SHELF_SIZE).ToList();
        var bodies = await views.SummariesAsync<ProductBody>(viewer, picks.Select(p => p.ProductId).ToList(), cancellationToken);
        // Matched by id, so the recommendation is right in whatever order the summaries come.
        // First throws if a summary has an id that was not picked.
        foreach (var body in bodies) body.DifficultyRecommend = picks.First(p => p.ProductId == body.ProductId).Difficulty;
        return new ListBody<ProductBody>(bodies);
    }
}
