/*
 * Turns track ids into the records a client sees, filled in for one player. ViewerAsync reads that
 * player's level and premium state first, and the resulting Viewer goes into the other calls.
 * SummariesAsync, PageAsync and DetailAsync all get their rows from LoadAsync and copy the common
 * fields with Fill; PageAsync adds cursors and optional ranks, DetailAsync adds files and
 * standings. Chart and score arrays have three slots indexed by difficulty, from 0 for the
 * easiest.
 */
using System.Security.Claims;
using Microsoft.EntityFrameworkCore;
using Tunova.Server.Auth;
using Tunova.Server.Http;
using Tunova.Server.Music;
using Tunova.Server.Rankings;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;
using Tunova.Server.Users;

namespace Tunova.Server.Catalogue;

/// <summary>Builds track records for the signed-in player: the catalogue's data joined with their scores, likes and purchases.</summary>
public sealed class ProductViews(TunovaDb db, PublicUrls urls, TimeProvider time, Progression progression, TrackRanking ranking)
{
    /// <summary>A track counts as new for two weeks after its release.</summary>
    public const long NEW_FOR_MS = 14L * 86_400_000;

    /// <summary>
    /// Applies to each difficulty separately, so a detail record holds at most 15 ranking entries.
    /// </summary>
    public const int DETAIL_RANKERS = 5;

    /// <summary>Who is looking: the records depend on their level and premium state.</summary>
    public sealed record Viewer(long UserId, int Level, bool IsPremium);

    private sealed record ChartView(int Difficulty, int Level, int NoteCount, string PatternFile);

    /// <summary>
    /// Charts and Best have three slots with the difficulty as index; null means no such chart, or
    /// no score by this player.
    /// </summary>
    private sealed record Loaded(Product Product, string ArtistName, ChartView?[] Charts, BestScore?[] Best, bool Liked, bool Purchased);

    /// <summary>
    /// Throws when the principal's id has no user row, because FirstAsync needs a match. Premium
    /// ends at the very millisecond of PremiumUntil, as the comparison is strict.
    /// </summary>
    public async Task<Viewer> ViewerAsync(ClaimsPrincipal principal, CancellationToken cancellationToken)
    {
        var id = principal.UserId();
        var user = await db.Users.AsNoTracking().Where(u => u.Id == id).Select(u => new { u.Exp, u.PremiumUntil }).FirstAsync(cancellationToken);
        return new Viewer(id, progression.LevelOf(user.Exp), user.PremiumUntil > time.NowMs());
    }

    /// <summary>
    /// Keeps the order of the ids given, but the result can be shorter, since LoadAsync leaves out
    /// tracks it can't find for this viewer.
    /// </summary>
    public async Task<List<T>> SummariesAsync<T>(Viewer viewer, IReadOnlyList<long> ids, CancellationToken cancellationToken)
        where T : ProductBody, new()
    {
        var loaded = await LoadAsync(viewer, ids, cancellationToken);
        return loaded.Select(l => Fill(new T(), l, viewer)).ToList();
    }

    /// <summary>A page of track summaries; ranked lists number their elements by list position.</summary>
    public async Task<PageBody<object>> PageAsync(Viewer viewer, IQueryable<PageRow> rows, PageRequest request, bool ranked, CancellationToken cancellationToken, long remainTime = 0)
    {
        var page = await Page.ReadAsync(rows, request, ranked, cancellationToken);
        var ids = page.Rows.Select(r => r.Id).ToList();
        // Elements are typed as object so that a ranked element is written with its rank.
        List<object> list;
        if (ranked)
        {
            var bodies = await SummariesAsync<RankedProductBody>(viewer, ids, cancellationToken);
            // Bodies come back in row order, so ranks simply count up: with a FirstRank of 21 the
            // first three elements get 21, 22 and 23.
            for (var i = 0; i < bodies.Count; i++) bodies[i].RankNo = page.FirstRank + i;
            list = [.. bodies];
        }
        else
        {
            list = [.. await SummariesAsync<ProductBody>(viewer, ids, cancellationToken)];
        }
        return new PageBody<object>(list, page.Before, page.After, page.Count, remainTime);
    }

    /// <summary>
    /// Returns null when the track doesn't exist or isn't among those the viewer may see, as
    /// LoadAsync then yields nothing.
    /// </summary>
    public async Task<ProductDetailBody?> DetailAsync(Viewer viewer, long productId, CancellationToken cancellationToken)
    {
        var loaded = (await LoadAsync(viewer, [productId], cancellationToken)).FirstOrDefault();
        if (loaded == null) return null;
        var body = Fill(new ProductDetailBody(), loaded, viewer);
        var product = loaded.Product;
        body.ArtistId = product.ArtistId;
        body.PreviewMp3Url = urls.File(product.Preview);
        body.PreviewMp3Size = product.PreviewSize;
        body.Mp3Url = urls.File(product.Audio);
        body.Mp3Size = product.AudioSize;
        body.CoverImageUrl = urls.File(product.Cover);
        body.CoverImageSize = product.CoverSize;
        // A missing chart keeps its slot as an empty string, so that index and difficulty still
        // agree across the arrays.
        body.PatternFileUrl = loaded.Charts.Select(c => c == null ? "" : urls.File(c.PatternFile)).ToArray();
        // Halves round to the even neighbour: 128.5 becomes 128 and 129.5 becomes 130.
        body.Bpm = (int)MathF.Round(product.Bpm);
        body.NoteCount = loaded.Charts.Select(c => c?.NoteCount ?? 0).ToArray();
        body.Length = product.LengthSeconds;
        body.TopPercent = new float[3];
        body.RankNo = new int[3];
        body.Rankers = new RankerBody[3][];
        for (var d = 0; d < 3; d++)
        {
            // The ranking calls are awaited one by one; a database context doesn't allow a second
            // operation while one is running.
            body.Rankers[d] = [.. await ranking.TopAsync(productId, d, DETAIL_RANKERS, cancellationToken)];
            if (loaded.Best[d] is { } best)
            {
                var standing = await ranking.StandingAsync(best, cancellationToken);
                body.RankNo[d] = standing.Rank;
                body.TopPercent[d] = standing.TopPercent;
            }
            else
            {
                // -1 marks a difficulty the player has no score on, which keeps it apart from a
                // real rank or percentage.
                body.RankNo[d] = -1;
                body.TopPercent[d] = -1;
            }
        }
        return body;
    }

    /// <summary>
    /// Reads each table once for the whole set of ids, then assembles the records in memory, so a
    /// longer page doesn't mean more queries.
    /// </summary>
    private async Task<List<Loaded>> LoadAsync(Viewer viewer, IReadOnlyList<long> ids, CancellationToken cancellationToken)
    {
        if (ids.Count == 0) return [];
        var idList = ids.ToList();
        // ProductsSeenBy limits the result to what this viewer may see. The inner join also drops
        // a product whose artist row is missing.
        var products = await db.ProductsSeenBy(viewer.UserId).AsNoTracking().Where(p => idList.Contains(p.Id))
            .Join(db.Artists, p => p.ArtistId, a => a.Id, (p, a) => new { Product = p, ArtistName = a.Name })
            .ToListAsync(cancellationToken);
        var charts = await db.Charts.AsNoTracking().Where(c => idList.Contains(c.ProductId))
            .Select(c => new { c.ProductId, View = new ChartView(c.Difficulty, c.Level, c.NoteCount, c.PatternFile) })
            .ToListAsync(cancellationToken);
        var best = await db.BestScores.AsNoTracking().Where(b => b.UserId == viewer.UserId && idList.Contains(b.ProductId)).ToListAsync(cancellationToken);
        var liked = await db.ProductLikes.Where(l => l.UserId == viewer.UserId && idList.Contains(l.ProductId)).Select(l => l.ProductId).ToListAsync(cancellationToken);
        var bought = await db.Purchases.Where(p => p.UserId == viewer.UserId && idList.Contains(p.ProductId)).Select(p => p.ProductId).ToListAsync(cancellationToken);

        var byId = products.ToDictionary(p => p.Product.Id);
        var result = new List<Loaded>(ids.Count);
        // Walking the ids, not the query result, restores the caller's order, which the database
        // doesn't promise to keep.
        foreach (var id in ids)
        {
            if (!byId.TryGetValue(id, out var p)) continue;
            var chartViews = new ChartView?[3];
            // The stored difficulty is used directly as index, so it must be 0, 1 or 2; another
            // value throws here.
            foreach (var c in charts.Where(c => c.ProductId == id)) chartViews[c.View.Difficulty] = c.View;
            var bestScores = new BestScore?[3];
            foreach (var b in best.Where(b => b.ProductId == id)) bestScores[b.Difficulty] = b;
            result.Add(new Loaded(p.Product, p.ArtistName, chartViews, bestScores, liked.Contains(id), bought.Contains(id)));
        }
        return result;
    }

    /// <summary>
    /// Fills the given body in place and returns it, which lets summaries, ranked summaries and
    /// details share these fields.
    /// </summary>
    private T Fill<T>(T body, Loaded loaded, Viewer viewer) where T : ProductBody
    {
        var product = loaded.Product;
        body.ProductId = product.Id;
        body.Name = product.Title;
        body.ArtistName = loaded.ArtistName;
        body.Price = product.Price;
        body.PriceSale = product.PriceSale;
        // List rows take the small thumbnail, cards the larger one.
        var small = product.SmallThumbnail.Length > 0;
        body.ThumbnailImageUrl = urls.File(small ? product.SmallThumbnail : product.Thumbnail);
        body.ThumbnailImageSize = small ? product.SmallThumbnailSize : product.ThumbnailSize;
        body.Thumbnail198ImageUrl = urls.File(product.Thumbnail);
        body.Thumbnail198ImageSize = product.ThumbnailSize;
        // Level 0 stands for a missing chart, and RecommendedDifficulty relies on that to pass
        // over it.
        body.Difficulty = loaded.Charts.Select(c => c?.Level ?? 0).ToArray();
        body.Highscore = loaded.Best.Select(b => b?.Score ?? 0).ToArray();
        body.IsFullcombo = loaded.Best.Select(b => b is { IsFullCombo: true } ? 1 : 0).ToArray();
        body.IsFavorite = loaded.Liked;
        body.IsPurchased = loaded.Purchased;
        // A release exactly 14 days old is no longer new, while one dated in the future counts as
        // new.
        body.IsNew = product.ReleasedAt > time.NowMs() - NEW_FOR_MS;
        // Reads body.Difficulty, so that must be set first.
        body.DifficultyRecommend = RecommendedDifficulty(body.Difficulty, viewer.Level);
        // The highest difficulty with a score: scores on 0 and 1 give 1, none at all gives -1.
        body.ClearLevel = Array.FindLastIndex(loaded.Best, b => b != null);
        body.BlurredcoverImageUrl = urls.File(product.BlurredCover);
        body.BlurredcoverImageSize = product.BlurredCoverSize;
        body.Mood = product.Mood.Length > 0 ? [product.Mood] : [];
        body.Genre = product.Genre.Length > 0 ? [product.Genre] : [];
        body.IsOwn = product.OwnerId != null;
        return body;
    }

    /// <summary>The hardest chart open at the player's level, else the easiest chart there is.</summary>
    public static int RecommendedDifficulty(int[] levels, int playerLevel)
    {
        // With levels 3, 7 and 12, a level 8 player gets index 1. A level 2 player can open none,
        // so the fallback picks index 0. Without any chart the result is -1.
        var best = -1;
        for (var d = 0; d < levels.Length; d++)
            if (levels[d] > 0 && levels[d] <= playerLevel) best = d;
        return best >= 0 ? best : Array.FindIndex(levels, l => l > 0);
    }
}
