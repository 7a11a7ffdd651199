/*
 * Turns descriptions of artists and tracks into database rows, measuring the files they name under
 * filesDir. An artist has to be ensured before its tracks are added, because a track stores the
 * artist's id. Each public method saves its own changes, so a caller that wants several additions
 * to stand or fall together opens a transaction around them, as CatalogueSeeder does.
 */
using Microsoft.EntityFrameworkCore;
using Tunova.Server.Catalogue;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;

namespace Tunova.Server.Seeding;

/// <summary>Adds artists and tracks to the catalogue; every chart is checked with the game's pattern reader first.</summary>
public sealed class CatalogueWriter(TunovaDb db, string filesDir, TimeProvider time)
{
    public async Task<Artist> EnsureArtistAsync(string key, string name, string description, string profilePicture, string backgroundImage, CancellationToken cancellationToken)
    {
        // A known key returns the stored artist unchanged: a new name, description or picture
        // passed with it is ignored.
        if (await db.Artists.FirstOrDefaultAsync(a => a.Key == key, cancellationToken) is { } known) return known;
        var artist = new Artist
        {
            Key = key,
            Name = name,
            SearchText = Folding.Fold(name),
            Description = description,
            ProfilePicture = profilePicture,
            ProfilePictureSize = SizeOf(profilePicture),
            BackgroundImage = backgroundImage,
            BackgroundImageSize = SizeOf(backgroundImage),
            CreatedAt = time.NowMs(),
        };
        db.Artists.Add(artist);
        // Saved at once so that the returned artist has its database id, which AddTrackAsync
        // copies into ArtistId.
        await db.SaveChangesAsync(cancellationToken);
        return artist;
    }

    /// <summary>Adds the track; throws <see cref="InvalidDataException"/> naming the chart that the game could not play.</summary>
    public async Task<Product> AddTrackAsync(Artist artist, TrackSource track, CancellationToken cancellationToken)
    {
        // The sizes are read while the product is built, so a missing file throws before anything
        // is added to the context.
        var product = new Product
        {
            Key = track.Key,
            ArtistId = artist.Id,
            Title = track.Title,
            SearchText = Folding.Fold(string.Join(" ", track.Title, artist.Name, track.Genre, track.Mood)),
            Genre = track.Genre,
            Mood = track.Mood,
            Bpm = track.Bpm,
            LengthSeconds = track.LengthSeconds,
            Audio = track.Audio,
            AudioSize = SizeOf(track.Audio),
            Preview = track.Preview,
            PreviewSize = SizeOf(track.Preview),
            Cover = track.Cover,
            CoverSize = SizeOf(track.Cover),
            BlurredCover = track.BlurredCover,
            BlurredCoverSize = SizeOf(track.BlurredCover),
            Thumbnail = track.Thumbnail,
            ThumbnailSize = SizeOf(track.Thumbnail),
            SmallThumbnail = track.SmallThumbnail,
            SmallThumbnailSize = SizeOf(track.SmallThumbnail),
            Price = track.Price,
            PriceSale = track.PriceSale,
            IsTutorial = track.IsTutorial,
            IsPremiumTrial = track.IsPremiumTrial,
            ReleasedAt = track.ReleasedAt,
            OwnerId = track.OwnerId,
        };
        // The position in Patterns is the difficulty (0 easy, 1 normal, 2 hard), so the order
        // matters, and Levels needs an entry for each pattern.
        for (var d = 0; d < track.Patterns.Length; d++)
        {
            var path = track.Patterns[d];
            var text = await File.ReadAllTextAsync(FullPath(path), cancellationToken);
            // An unplayable chart throws here, before the product is added, so no track is stored
            // with only some of its charts.
            var pattern = ChartPattern.TryParse(text, track.LengthSeconds)
                ?? throw new InvalidDataException($"The chart \"{path}\" of \"{track.Title}\" is not a playable pattern.");
            product.Charts.Add(new Chart
            {
                Difficulty = d,
                Level = track.Levels[d],
                NoteCount = pattern.NoteCount,
                PatternFile = path,
                PatternSize = SizeOf(path),
                Pattern = text,
            });
        }
        // The charts hang on the product, so adding it adds them too and one save writes them all.
        db.Products.Add(product);
        await db.SaveChangesAsync(cancellationToken);
        return product;
    }

    private string FullPath(string relativePath)
    {
        var root = Path.GetFullPath(filesDir);
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        // Compared after ".." is resolved, and with the separator appended: for the root
        // /data/files, "../files2/a.ogg" becomes /data/files2/a.ogg, which would pass a check on
        // the bare root.
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new InvalidDataException($"The catalogue file \"{relativePath}\" lies outside the files folder.");
        return full;
    }

    /// <summary>
    /// An empty path stands for no file and counts as 0; FullPath would resolve it to the root
    /// itself and throw.
    /// </summary>
    private long SizeOf(string relativePath) => relativePath.Length == 0 ? 0 : new FileInfo(FullPath(relativePath)).Length;
}
