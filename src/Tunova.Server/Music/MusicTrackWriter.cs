using Microsoft.EntityFrameworkCore;
using Tunova.Audio;
using Tunova.Server.Catalogue;
using Tunova.Server.Charting;
using Tunova.Server.Demo;
using Tunova.Server.Demo.Art;
using Tunova.Server.Demo.Charts;
using Tunova.Server.Seeding;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;

namespace Tunova.Server.Music;

/// <summary>Stores a charted upload as the player's own track: its files under a random folder, then its rows.</summary>
public sealed class MusicTrackWriter(TunovaDb db, string filesDir, TimeProvider time, CoverPainter painter)
{
    public const string DEFAULT_ARTIST = "My music";

    private const int THUMBNAIL_SIZE = 256;
    private const int SMALL_THUMBNAIL_SIZE = 128;
    private const int MAX_TITLE = 80;

    /// <summary>
    /// Writes the track, its audio copied from the <paramref name="upload"/> file, and in the same transaction ends the job through <paramref name="finish"/> (false: the job is
    /// no longer this instance's, and nothing is kept). Answers the product, or null; on any failure removes what it
    /// wrote and rethrows.
    /// </summary>
    public async Task<long?> WriteAsync(
        MusicJob job, string upload, AudioFormat format, ChartedTrack track, Func<long, Task<bool>> finish, CancellationToken cancellationToken)
    {
        var token = OwnMusic.NewName();
        var folder = OwnMusic.FOLDER_PREFIX + token;
        try
        {
            var title = TitleOf(job, upload);
            var audioFile = $"{folder}/audio{AudioFormatSniffer.FileType(format)}";
            DemoPaths.Write(filesDir, audioFile, s =>
            {
                using var source = File.OpenRead(upload);
                source.CopyTo(s);
            });
            var patterns = new string[track.Charts.Count];
            for (var d = 0; d < track.Charts.Count; d++)
            {
                patterns[d] = $"{folder}/{d}.json";
                var chart = track.Charts[d];
                DemoPaths.Write(filesDir, patterns[d], s => ChartWriter.Write(s, chart));
            }
            WritePicture($"{folder}/cover.png", painter.PaintCover(title, SeededRandom.For(0, token), CoverPainter.COVER_SIZE));
            WritePicture($"{folder}/blurred.png", painter.PaintBlurredCover(SeededRandom.For(0, token), CoverPainter.COVER_SIZE));
            WritePicture($"{folder}/thumbnail.png", painter.PaintCover(title, SeededRandom.For(0, token), THUMBNAIL_SIZE));
            WritePicture($"{folder}/thumbnail_small.png", painter.PaintCover(title, SeededRandom.For(0, token), SMALL_THUMBNAIL_SIZE));

            var artist = await OwnArtistAsync(job.OwnerId, cancellationToken);
            var source = new TrackSource(
                "music-" + token, title, "", "", (float)track.Tempo[0].Bpm, (float)track.LengthSeconds,
                track.Charts.Select(c => c.Level).ToArray(), audioFile, audioFile, $"{folder}/cover.png", $"{folder}/blurred.png",
                $"{folder}/thumbnail.png", $"{folder}/thumbnail_small.png", patterns, 0, null, false, false, time.NowMs(), job.OwnerId);
            await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken);
            var product = await new CatalogueWriter(db, filesDir, time).AddTrackAsync(artist, source, cancellationToken);
            if (!await finish(product.Id))
            {
                await transaction.RollbackAsync(cancellationToken);
                DeleteFolder(filesDir, folder);
                return null;
            }
            await transaction.CommitAsync(cancellationToken);
            return product.Id;
        }
        catch
        {
            DeleteFolder(filesDir, folder);
            throw;
        }
    }

    /// <summary>Removes a stored upload's folder; nothing when it is not one.</summary>
    public static void DeleteFolder(string filesDir, string folder)
    {
        if (!folder.StartsWith(OwnMusic.FOLDER_PREFIX, StringComparison.Ordinal) || folder.Contains("..", StringComparison.Ordinal)) return;
        var path = Path.Combine(filesDir, folder);
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }

    private static string TitleOf(MusicJob job, string upload)
    {
        using var file = File.OpenRead(upload);
        var title = Clean(job.Title) ?? Clean(AudioTags.ReadTitle(file)) ?? Clean(Path.GetFileNameWithoutExtension(job.FileName)) ?? "My track";
        return title.Length > MAX_TITLE ? title[..MAX_TITLE].Trim() : title;
    }

    /// <summary>Tag and file-name text without control characters; null when nothing is left.</summary>
    private static string? Clean(string? text)
    {
        if (text == null) return null;
        var kept = new string(text.Where(c => !char.IsControl(c) && !char.IsSurrogate(c)).ToArray()).Trim();
        return kept.Length == 0 ? null : kept;
    }

    /// <summary>The artist that a player's own tracks appear under: their nickname, or "My music" without one.</summary>
    private async Task<Artist> OwnArtistAsync(long ownerId, CancellationToken cancellationToken)
    {
        var key = "music-owner-" + ownerId;
        var nickname = await db.Users.Where(u => u.Id == ownerId).Select(u => u.Nickname).FirstOrDefaultAsync(cancellationToken);
        var name = string.IsNullOrWhiteSpace(nickname) ? DEFAULT_ARTIST : nickname;
        var artist = await db.Artists.IgnoreQueryFilters().FirstOrDefaultAsync(a => a.Key == key, cancellationToken);
        if (artist != null)
        {
            artist.Name = name;
            artist.SearchText = Folding.Fold(name);
            return artist;
        }
        artist = new Artist { Key = key, Name = name, SearchText = Folding.Fold(name), CreatedAt = time.NowMs(), OwnerId = ownerId };
        db.Artists.Add(artist);
        try
        {
            await db.SaveChangesAsync(cancellationToken);
            return artist;
        }
        catch (DbUpdateException)
        {
            // Another upload of the same player made it first.
            db.Entry(artist).State = EntityState.Detached;
            return await db.Artists.IgnoreQueryFilters().FirstAsync(a => a.Key == key, cancellationToken);
        }
    }

    private void WritePicture(string relative, Canvas picture)
    {
        using (picture)
        {
            DemoPaths.Write(filesDir, relative, s => PngWriter.Write(s, picture));
        }
    }
}
