using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Tunova.Server.Files;
using Tunova.Server.Http;
using Tunova.Server.Storage;

namespace Tunova.Server.Config;

/// <summary>The configuration read before sign-in; it needs no token.</summary>
public static class ConfigApi
{
    // Hearts are not spent by this game; the keys are still part of the configuration.
    private const int HEART_CHARGE_SECONDS = 600;
    private const int HEART_MAX = 5;
    private const int HEART_REFILL_COUNT = 5;
    private const int HEART_REFILL_PRICE = 10;

    // Theme colours handed out to genres and moods in name order.
    private static readonly string[] palette = ["16C698", "9597E2", "FF665C", "FCC844", "57DD99", "8BC6EC", "9566E2", "FF4C5C"];

    /// <summary>
    /// Every category with the picture of its first track, in name order.
    /// </summary>
    private static List<CategoryBody> Categories(IEnumerable<(string Name, string Picture)> tracks, PublicUrls urls) =>
        tracks.Where(t => t.Name.Length > 0).GroupBy(t => t.Name).OrderBy(g => g.Key, StringComparer.Ordinal)
            .Select((g, i) => new CategoryBody(g.Key, urls.File(g.First().Picture), palette[i % palette.Length])).ToList();

    public static void MapConfig(this IEndpointRouteBuilder app)
    {
        app.MapGet("api/v2/config", GetConfigAsync);
    }

    private static async Task<Ok<ConfigBody>> GetConfigAsync(TunovaDb db, PublicUrls urls, IOptions<ServerOptions> options, CancellationToken cancellationToken)
    {
        var settings = options.Value;
        var tracks = await db.Products.AsNoTracking().OrderBy(p => p.Id)
            .Select(p => new { p.Id, p.Genre, p.Mood, p.Thumbnail, p.IsTutorial, p.IsPremiumTrial }).ToListAsync(cancellationToken);
        return TypedResults.Ok(new ConfigBody(
            settings.MaintenanceMessage != null, settings.MaintenanceMessage, settings.MinVersion, settings.MinVersion,
            HEART_CHARGE_SECONDS, HEART_MAX, HEART_REFILL_COUNT, HEART_REFILL_PRICE, settings.ExpFactor, urls.Base + LocalizationSheet.PATH,
            tracks.FirstOrDefault(t => t.IsTutorial)?.Id, false,
            Categories(tracks.Select(t => (t.Genre, t.Thumbnail)), urls), Categories(tracks.Select(t => (t.Mood, t.Thumbnail)), urls),
            tracks.Where(t => t.IsPremiumTrial).Select(t => t.Id).ToList()));
    }
}
