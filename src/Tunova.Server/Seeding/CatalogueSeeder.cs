using Microsoft.EntityFrameworkCore;
using Tunova.Server.Demo;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;

namespace Tunova.Server.Seeding;

/// <summary>
/// Fills an empty catalogue from the demo catalogue: its artists and tracks, prices (free, priced, on sale, premium
/// trial) and a few banners. Runs once; a catalogue that has tracks is left alone.
/// </summary>
public static class CatalogueSeeder
{
    public const long RELEASE_SPACING_MS = 3L * 86_400_000;

    public static async Task SeedAsync(TunovaDb db, DemoCatalogue catalogue, string filesDir, TimeProvider time, CancellationToken cancellationToken)
    {
        if (await db.Products.AnyAsync(cancellationToken)) return;
        var writer = new CatalogueWriter(db, filesDir, time);
        var artists = new Dictionary<string, Artist>();
        foreach (var artist in catalogue.Artists)
            artists[artist.Key] = await writer.EnsureArtistAsync(artist.Key, artist.Name, artist.Description, artist.ProfilePicture, cancellationToken);

        var now = time.NowMs();
        var priced = 0;
        var products = new List<Product>();
        for (var i = 0; i < catalogue.Tracks.Count; i++)
        {
            var track = catalogue.Tracks[i];
            // Priced tracks take turns: full price, on sale at 30 % off, free to try for the period.
            var turn = track.Price > 0 && !track.IsTutorial ? priced++ % 3 : -1;
            var source = new TrackSource(
                track.Key, track.Title, track.Genre, track.Mood, track.Bpm, track.LengthSeconds, track.Levels, track.Audio,
                track.Preview, track.Cover, track.BlurredCover, track.Thumbnail, track.Patterns, track.Price,
                turn == 1 ? track.Price * 7 / 10 : null, track.IsTutorial, turn == 2,
                now - (catalogue.Tracks.Count - 1 - i) * RELEASE_SPACING_MS);
            products.Add(await writer.AddTrackAsync(artists[track.ArtistKey], source, cancellationToken));
        }
        AddBanners(db, products, artists.Values.ToList());
        await db.SaveChangesAsync(cancellationToken);
    }

    private static void AddBanners(TunovaDb db, List<Product> products, List<Artist> artists)
    {
        if (products.Count == 0) return;
        var newest = products[^1];
        db.Banners.Add(new Banner
        {
            Title = "New release", Content = newest.Title, Image = newest.Cover, MiniImage = newest.Thumbnail,
            ActionType = "product", ActionValue = newest.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), SortOrder = 0,
        });
        if (artists.Count > 0)
        {
            var artist = artists[0];
            db.Banners.Add(new Banner
            {
                Title = "Artist spotlight", Content = artist.Name, Image = artist.ProfilePicture, MiniImage = artist.ProfilePicture,
                ActionType = "artist", ActionValue = artist.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), SortOrder = 1,
            });
        }
        db.Banners.Add(new Banner
        {
            Title = "How to play", Content = "Lanes, timing and levels", Image = products[0].Cover, MiniImage = products[0].Thumbnail,
            ActionType = "notice", ActionValue = "guide", SortOrder = 2,
        });
    }
}
