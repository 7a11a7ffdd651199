/*
 * Answers two discovery requests for signed-in players: the banners in their set order, and a list
 * of suggested search words. Banner actions are converted by ActionValue to the form their type
 * calls for. The words are merged from genres, moods and artist names, with one case-insensitive
 * set removing repeats across all three.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;
using Tunova.Server.Http;
using Tunova.Server.Storage;

namespace Tunova.Server.Catalogue;

/// <summary>What leads players into the catalogue: notice banners and the recommended search words.</summary>
public static class DiscoveryApi
{
    private const int EMPHASIZED_WORDS = 3;

    /// <summary>
    /// ActionValue is an object because its JSON type varies: a number for an id, a string for a
    /// notice, null for other types or an unparsable id. A notice value containing "://" is kept;
    /// any other gets the service's base address in front.
    /// </summary>
    public sealed record BannerBody(long BannerId, string ImageUrl, string Title, string Content, string BannerImageUrl, bool IsPrev, string ActionType, object? ActionValue);

    public sealed record WordBody(string Word, bool Emphasized);

    public static void MapDiscovery(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("api").RequireAuthorization();
        group.MapGet("banner", GetBannersAsync);
        group.MapGet("search/recommendation", GetRecommendationsAsync);
    }

    private static async Task<Ok<ListBody<BannerBody>>> GetBannersAsync(TunovaDb db, PublicUrls urls, CancellationToken cancellationToken)
    {
        var banners = await db.Banners.AsNoTracking().OrderBy(b => b.SortOrder).ThenBy(b => b.Id).ToListAsync(cancellationToken);
        return TypedResults.Ok(new ListBody<BannerBody>(banners.Select(b => new BannerBody(
            b.Id, urls.File(b.Image), b.Title, b.Content, urls.File(b.MiniImage), b.IsPrev, b.ActionType, ActionValue(b.ActionType, b.ActionValue, urls))).ToList()));
    }

    /// <summary>Ids travel as numbers, a notice as the full address of its page on this service.</summary>
    private static object? ActionValue(string type, string? value, PublicUrls urls) => type switch
    {
        "artist" or "product" or "shop_sale" when long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) => number,
        "notice" when value != null => value.Contains("://", StringComparison.Ordinal) ? value : urls.Base + value,
        _ => null,
    };

    /// <summary>Genres, moods and artist names of the catalogue; the genres with most tracks are emphasized.</summary>
    private static async Task<Ok<List<WordBody>>> GetRecommendationsAsync(TunovaDb db, CancellationToken cancellationToken)
    {
        var genres = await db.Products.Where(p => p.Genre != "").GroupBy(p => p.Genre)
            .Select(g => new { Word = g.Key, Count = g.Count() }).ToListAsync(cancellationToken);
        var moods = await db.Products.Where(p => p.Mood != "").Select(p => p.Mood).Distinct().ToListAsync(cancellationToken);
        // The first ten by name, not by popularity.
        var artists = await db.Artists.OrderBy(a => a.Name).Select(a => a.Name).Take(10).ToListAsync(cancellationToken);

        var words = new List<WordBody>();
        // Shared by both loops, so the first spelling added wins: a mood that equals a genre is
        // dropped and the genre keeps its emphasis.
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        // Advances only when a genre is really added, so repeats use up no emphasized place. Rock
        // 9, rock 5, Jazz 4, Pop 2 emphasizes Rock, Jazz and Pop.
        var rank = 0;
        foreach (var genre in genres.OrderByDescending(g => g.Count).ThenBy(g => g.Word, StringComparer.Ordinal))
            if (seen.Add(genre.Word)) words.Add(new WordBody(genre.Word, rank++ < EMPHASIZED_WORDS));
        // Moods are sorted here, while artists keep the query's name order and come last.
        foreach (var word in moods.Order(StringComparer.Ordinal).Concat(artists))
            if (seen.Add(word)) words.Add(new WordBody(word, false));
        return TypedResults.Ok(words);
    }
}
