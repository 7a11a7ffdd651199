using System.Globalization;
using Microsoft.EntityFrameworkCore;
using Tunova.Server.Demo;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;

namespace Tunova.Server.Seeding;

/// <summary>
/// Fills an empty catalogue from the demo catalogue: its artists, its tracks with their prices (free, priced, on
/// sale, premium trial) and its banners, plus a banner for the guide and the closed challenge event. Runs once, in one
/// transaction that services starting together take in turn: a kill leaves nothing behind, and the next start seeds
/// again; a catalogue with tracks is left alone.
/// </summary>
public static class CatalogueSeeder
{
    /// <summary>The tracks come out a few days apart, the last one newest, so that the newest count as new.</summary>
    public const long RELEASE_SPACING_MS = 3L * 86_400_000;

    /// <summary>Any number, the same in every instance: the PostgreSQL lock that seeding services take in turn.</summary>
    private const long SEED_LOCK = 0x54756E6F7661;

    public static async Task SeedAsync(TunovaDb db, DemoCatalogue catalogue, string filesDir, TimeProvider time, CancellationToken cancellationToken)
    {
        // SQLite's transactions here begin with the write lock; PostgreSQL's take a lock of their own for the turn.
        await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken);
        if (db is not SqliteTunovaDb)
            await db.Database.ExecuteSqlAsync($"SELECT pg_advisory_xact_lock({SEED_LOCK})", cancellationToken);
        if (await db.Products.AnyAsync(cancellationToken)) return;
        var writer = new CatalogueWriter(db, filesDir, time);
        var artists = new Dictionary<string, Artist>();
        foreach (var artist in catalogue.Artists)
            artists[artist.Key] = await writer.EnsureArtistAsync(artist.Key, artist.Name, artist.Description, artist.ProfilePicture, artist.BackgroundImage, cancellationToken);

        var now = time.NowMs();
        var products = new Dictionary<string, Product>();
        for (var i = 0; i < catalogue.Tracks.Count; i++)
        {
            var track = catalogue.Tracks[i];
            var source = new TrackSource(
                track.Key, track.Title, track.Genre, track.Mood, track.Bpm, track.LengthSeconds, track.Levels, track.Audio,
                track.Preview, track.Cover, track.BlurredCover, track.Thumbnail, track.SmallThumbnail, track.Patterns, track.Price,
                track.SalePrice, track.IsTutorial, track.IsPremiumTrial, now - (catalogue.Tracks.Count - 1 - i) * RELEASE_SPACING_MS);
            products[track.Key] = await writer.AddTrackAsync(artists[track.ArtistKey], source, cancellationToken);
        }

        var order = 0;
        foreach (var banner in catalogue.Banners)
        {
            long? target = banner.ActionType switch
            {
                "product" when products.TryGetValue(banner.ActionKey, out var product) => product.Id,
                "artist" when artists.TryGetValue(banner.ActionKey, out var artist) => artist.Id,
                _ => null,
            };
            if (target == null) continue;
            db.Banners.Add(new Banner
            {
                Title = banner.Title,
                Content = banner.Content,
                Image = banner.Image,
                MiniImage = banner.MiniImage,
                ActionType = banner.ActionType,
                ActionValue = target.Value.ToString(CultureInfo.InvariantCulture),
                SortOrder = order++,
            });
        }
        if (products.Count > 0)
        {
            var first = products.Values.First();
            db.Banners.Add(new Banner
            {
                Title = "How to play",
                Content = "Lanes, timing and levels",
                Image = first.Cover,
                MiniImage = first.Thumbnail,
                ActionType = "notice",
                ActionValue = "guide",
                SortOrder = order,
            });
            EventSeeder.Add(db, [.. products.Values.Where(p => !p.IsTutorial)], order + 1, time.NowMs());
        }
        await db.SaveChangesAsync(cancellationToken);
        await transaction.CommitAsync(cancellationToken);
    }
}
