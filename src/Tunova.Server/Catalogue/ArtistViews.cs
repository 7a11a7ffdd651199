/*
 * Turns artist ids into response bodies as one player sees them. BuildAsync runs five queries over
 * the whole id list, one after another because they share a single database context, and combines
 * the results in memory. DetailAsync reuses it for one id, then adds the page's own fields and the
 * player's rank.
 */
using Microsoft.EntityFrameworkCore;
using Tunova.Server.Http;
using Tunova.Server.Storage;
using Tunova.Server.Users;

namespace Tunova.Server.Catalogue;

/// <summary>Builds artist records: fans, fan points and the player's subscription.</summary>
public sealed class ArtistViews(TunovaDb db, PublicUrls urls, TimeProvider time, Progression progression)
{
    /// <summary>
    /// Not enforced in BuildAsync; callers that build long lists apply it with Take.
    /// </summary>
    public const int MAX_ARTISTS = 200;

    /// <summary>
    /// Bodies follow the order of the ids, so callers sort by ordering the ids. Unknown ids are
    /// skipped, so the result can be shorter than the input.
    /// </summary>
    public async Task<List<T>> BuildAsync<T>(long userId, IReadOnlyList<long> ids, CancellationToken cancellationToken) where T : ArtistBody, new()
    {
        var idList = ids.ToList();
        var artists = await db.Artists.AsNoTracking().Where(a => idList.Contains(a.Id)).ToListAsync(cancellationToken);
        var fans = await db.ArtistSubscriptions.Where(s => idList.Contains(s.ArtistId)).GroupBy(s => s.ArtistId)
            .Select(g => new { ArtistId = g.Key, Count = g.LongCount() }).ToListAsync(cancellationToken);
        var points = await db.ArtistFans.Where(f => idList.Contains(f.ArtistId)).GroupBy(f => f.ArtistId)
            .Select(g => new { ArtistId = g.Key, Sum = g.Sum(f => f.Fanpoint) }).ToListAsync(cancellationToken);
        var mine = await db.ArtistSubscriptions.Where(s => s.UserId == userId && idList.Contains(s.ArtistId)).Select(s => s.ArtistId).ToListAsync(cancellationToken);
        var cutoff = time.NowMs() - ProductViews.NEW_FOR_MS;
        var fresh = await db.Products.Where(p => idList.Contains(p.ArtistId) && p.ReleasedAt > cutoff).Select(p => p.ArtistId).Distinct().ToListAsync(cancellationToken);

        var byId = artists.ToDictionary(a => a.Id);
        var result = new List<T>();
        foreach (var id in ids)
        {
            if (!byId.TryGetValue(id, out var artist)) continue;
            // An artist without fan rows forms no group in the query, hence the fallback to 0.
            // Level is derived from this same sum.
            var fanpoint = points.FirstOrDefault(p => p.ArtistId == id)?.Sum ?? 0;
            result.Add(new T
            {
                ArtistId = id,
                UserName = artist.Name,
                ProfileUrl = urls.File(artist.ProfilePicture),
                ProfileImageSize = artist.ProfilePictureSize,
                SubscribeCount = fans.FirstOrDefault(f => f.ArtistId == id)?.Count ?? 0,
                Fanpoint = fanpoint,
                IsSubscribe = mine.Contains(id),
                HasNewProducts = fresh.Contains(id),
                Level = Util.ExpToLevel(fanpoint, progression.ExpFactor).Level,
            });
        }
        return result;
    }

    public async Task<ArtistDetailBody?> DetailAsync(long userId, long artistId, CancellationToken cancellationToken)
    {
        var body = (await BuildAsync<ArtistDetailBody>(userId, [artistId], cancellationToken)).FirstOrDefault();
        if (body == null) return null;
        var artist = await db.Artists.AsNoTracking().FirstAsync(a => a.Id == artistId, cancellationToken);
        body.Description = artist.Description;
        body.BlogUrl = artist.BlogUrl;
        body.BackgroundImageUrl = urls.File(artist.BackgroundImage);
        body.BackgroundImageSize = artist.BackgroundImageSize;
        var own = await db.ArtistFans.Where(f => f.ArtistId == artistId && f.UserId == userId).FirstOrDefaultAsync(cancellationToken);
        // Rank is one plus the number of fans ahead; on equal points the earlier UpdatedAt is
        // ahead. With points 50, 30 and 30, the later of the two at 30 gets 1 + 2 = 3. Fans equal
        // in both values share a rank.
        body.MyRank = own == null ? -1 : 1 + await db.ArtistFans.CountAsync(f => f.ArtistId == artistId
            && (f.Fanpoint > own.Fanpoint || (f.Fanpoint == own.Fanpoint && f.UpdatedAt < own.UpdatedAt)), cancellationToken);
        return body;
    }
}
