/*
 * Checks an artist's track and its three charts, then files it in the catalogue. The command line
 * is read twice, once as the import's own options and once as the service's settings, and both go
 * to the import. Input checks run first and throw ImportException, which becomes a message, the
 * usage text and exit code 2. Only then are the database migrated, the files placed under the
 * files folder and the artist and track written, in that order. The three difficulties are handled
 * by index, easy, normal, hard, in every array.
 */
using System.Globalization;
using System.Text;
using Microsoft.Extensions.Options;
using Tunova.Server.Catalogue;
using Tunova.Server.Seeding;
using Tunova.Server.Storage;

namespace Tunova.Server.Import;

/// <summary>
/// "import": adds an artist's real track to the catalogue. Every chart is checked with the game's pattern reader
/// before anything is copied or stored; the files get names of our own under the files folder.
/// </summary>
public static class ImportCommand
{
    public const string NAME = "import";
    /// <summary>
    /// The limit is inclusive, 4,194,304 bytes, and is tested on the file's size before its text is
    /// read into memory.
    /// </summary>
    public const int MAX_CHART_BYTES = 4 * 1024 * 1024;

    private static readonly string[] audioTypes = [".mp3", ".wav", ".ogg"];
    private static readonly string[] pictureTypes = [".png", ".jpg", ".jpeg"];
    /// <summary>
    /// The order sets the index that the texts, levels and stored patterns share, so it must match
    /// the file names used when the charts are written.
    /// </summary>
    private static readonly string[] chartOptions = ["--chart-easy", "--chart-normal", "--chart-hard"];

    public const string USAGE = "usage: import [--data-dir DIR] [the service's settings] --audio FILE --title T --artist A --bpm N "
        + "--chart-easy F --chart-normal F --chart-hard F [--genre G] [--mood M] [--price VYN] [--length SECONDS] [--cover PICTURE]";

    /// <summary>
    /// Only ImportException turns into exit code 2; other failures, such as one from the disk or
    /// the database, leave this method as exceptions.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        try
        {
            var track = await ImportAsync(ParseOptions(args), ServerApp.ReadCommandOptions(args), Console.Out, CancellationToken.None);
            Console.WriteLine($"Imported \"{track.Title}\" as track {track.Id}.");
            return 0;
        }
        catch (ImportException failure)
        {
            Console.Error.WriteLine(failure.Message);
            Console.Error.WriteLine(USAGE);
            return 2;
        }
    }

    /// <summary>Options given as "--name value" pairs.</summary>
    public static Dictionary<string, string> ParseOptions(string[] args)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        // Steps over pairs, so a value may itself start with "--", while a name without a value is
        // refused.
        for (var i = 0; i < args.Length; i += 2)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
                throw new ImportException($"Expected \"--option value\" at \"{args[i]}\".");
            // A repeated option keeps its last value. Unknown names are kept without complaint,
            // since the service's settings come in the same arguments.
            options[args[i]] = args[i + 1];
        }
        return options;
    }

    /// <param name="options">The import's own options.</param>
    /// <param name="settings">The service's settings: where the database and the files folder are.</param>
    public static async Task<Storage.Entities.Product> ImportAsync(
        Dictionary<string, string> options, ServerOptions settings, TextWriter log, CancellationToken cancellationToken)
    {
        // An empty value counts as missing. One of spaces alone passes here, and for the title and
        // artist is caught by the length check after trimming.
        string Required(string name) => options.TryGetValue(name, out var value) && value.Length > 0 ? value : throw new ImportException($"{name} is missing.");
        var audio = ExistingFile(Required("--audio"), audioTypes);
        var title = Required("--title").Trim();
        var artistName = Required("--artist").Trim();
        if (title.Length is 0 or > 100 || artistName.Length is 0 or > 100) throw new ImportException("The title and the artist have 1 to 100 characters.");
        var bpm = Number(Required("--bpm"), "--bpm", 1, 1000);
        // The cast drops any fraction, so "99.9" is stored as 99.
        var price = (int)Number(options.GetValueOrDefault("--price", "0"), "--price", 0, 100_000);
        var cover = options.TryGetValue("--cover", out var coverPath) ? ExistingFile(coverPath, pictureTypes) : null;

        var texts = new string[3];
        for (var d = 0; d < 3; d++)
        {
            var chart = ExistingFile(Required(chartOptions[d]), [".json"]);
            if (new FileInfo(chart).Length > MAX_CHART_BYTES) throw new ImportException($"{chart} is larger than {MAX_CHART_BYTES} bytes.");
            texts[d] = await File.ReadAllTextAsync(chart, Encoding.UTF8, cancellationToken);
        }
        // The length is settled before the patterns are parsed, because both the parser and the
        // level need it. A given --length wins, then a WAV header, then the end of the charts; an
        // .mp3 without --length takes the last.
        var length = options.TryGetValue("--length", out var lengthText)
            ? Number(lengthText, "--length", 1, 3600)
            : WaveLength(audio) ?? EndOfCharts(texts);
        var levels = new int[3];
        for (var d = 0; d < 3; d++)
        {
            var pattern = ChartPattern.TryParse(texts[d], length) ?? throw new ImportException($"{options[chartOptions[d]]} is not a playable pattern.");
            // For example, 240 notes in 120 s are 2 a second and give level 5; 960 notes would
            // give 20, held to 15.
            levels[d] = LevelOf(pattern.NoteCount, length);
        }

        var services = new ServiceCollection().AddSingleton(Options.Create(settings)).AddStorage(settings).BuildServiceProvider();
        await using (services)
        {
            await StorageSetup.MigrateAsync(services, cancellationToken);
            using var scope = services.CreateScope();
            var db = scope.ServiceProvider.GetRequiredService<TunovaDb>();
            // The time in milliseconds keeps a second import of the same title apart from the
            // first, in its folder and in its key.
            var key = $"import-{Slug(title)}-{DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()}";
            var folder = Path.Combine("imported", key);
            Directory.CreateDirectory(Path.Combine(settings.FilesPath, folder));
            string Copy(string source, string name)
            {
                // The extension is kept in lower case, so "Song.MP3" becomes "audio.mp3". The
                // result is relative to the files folder and uses "/" on every platform.
                var relative = Path.Combine(folder, name + Path.GetExtension(source).ToLowerInvariant());
                File.Copy(source, Path.Combine(settings.FilesPath, relative));
                return relative.Replace('\\', '/');
            }
            string Write(byte[] bytes, string name)
            {
                var relative = Path.Combine(folder, name);
                File.WriteAllBytes(Path.Combine(settings.FilesPath, relative), bytes);
                return relative.Replace('\\', '/');
            }

            var audioPath = Copy(audio, "audio");
            // The hash only picks the gradient's colour. String hashes differ between runs of
            // .NET, so nothing may count on getting the same picture again.
            var picture = cover != null ? Copy(cover, "cover") : Write(PlaceholderPicture.Png((uint)key.GetHashCode(StringComparison.Ordinal)), "cover.png");
            string[] names = ["easy.json", "normal.json", "hard.json"];
            // ToArray makes the lazy Select write the charts now, before the track that names them
            // is added.
            var patterns = names.Select((name, d) => Write(Encoding.UTF8.GetBytes(texts[d]), name)).ToArray();

            var writer = new CatalogueWriter(db, settings.FilesPath, TimeProvider.System);
            var artist = await writer.EnsureArtistAsync("artist-" + Slug(artistName), artistName, "", picture, "", cancellationToken);
            var source = new TrackSource(key, title, options.GetValueOrDefault("--genre", ""), options.GetValueOrDefault("--mood", ""), bpm, length,
                levels, audioPath, audioPath, picture, picture, picture, "", patterns, price, null, false, false, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            var product = await writer.AddTrackAsync(artist, source, cancellationToken);
            await log.WriteLineAsync($"Levels {string.Join(", ", levels)}, {length:0.0} s.");
            return product;
        }
    }

    /// <summary>A chart's level from its density: about 2.5 levels per judgeable unit per second, 1 to 15.</summary>
    public static int LevelOf(int noteCount, float lengthSeconds) => Math.Clamp((int)MathF.Round(noteCount / lengthSeconds * 2.5f), 1, 15);

    private static string ExistingFile(string path, string[] types)
    {
        if (!File.Exists(path)) throw new ImportException($"{path} does not exist.");
        // The type is judged by the extension, in any letter case.
        if (!types.Contains(Path.GetExtension(path).ToLowerInvariant())) throw new ImportException($"{path} must be one of {string.Join(", ", types)}.");
        return Path.GetFullPath(path);
    }

    /// <summary>
    /// Both bounds are allowed, and the invariant culture reads "128.5" alike on every computer.
    /// NaN fails the comparisons and is refused.
    /// </summary>
    private static float Number(string text, string name, float min, float max) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max
            ? value
            : throw new ImportException($"{name} must be a number from {min} to {max}.");

    /// <summary>The length of a PCM WAV file from its header, or null for another format.</summary>
    private static float? WaveLength(string path)
    {
        if (!path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) return null;
        using var reader = new BinaryReader(File.OpenRead(path));
        // 44 bytes hold the smallest usual header: 12 for RIFF and WAVE, 24 for the "fmt " chunk
        // and 8 to open "data".
        if (reader.BaseStream.Length < 44 || new string(reader.ReadChars(4)) != "RIFF") return null;
        reader.ReadInt32();
        if (new string(reader.ReadChars(4)) != "WAVE") return null;
        var byteRate = 0;
        while (reader.BaseStream.Position + 8 <= reader.BaseStream.Length)
        {
            var id = new string(reader.ReadChars(4));
            var size = reader.ReadInt32();
            if (id == "fmt ")
            {
                // Skips format, channels and sample rate to reach the bytes per second; with those
                // 4 read, 12 of the chunk's bytes are behind, hence the seek by size - 12. At
                // 176,400 bytes a second, 1,764,000 bytes of data last 10 s.
                reader.ReadBytes(8);
                byteRate = reader.ReadInt32();
                reader.BaseStream.Seek(size - 12, SeekOrigin.Current);
            }
            else if (id == "data") return byteRate > 0 ? (float)size / byteRate : null;
            else reader.BaseStream.Seek(size, SeekOrigin.Current);
        }
        return null;
    }

    /// <summary>Without a length, the track is taken to end three seconds after its last note.</summary>
    private static float EndOfCharts(string[] texts)
    {
        // One length serves all three charts, so the latest note of any decides: ends at 118, 119
        // and 120.5 s give 123.5. A text that cannot be parsed is passed over here.
        var end = 0f;
        foreach (var text in texts)
            if (Ingame.NoteSystem.NoteInfo.TryParseArray(text, out var notes) && notes.Count > 0) end = Math.Max(end, notes.Max(n => n.EndTime));
        return end + 3f;
    }

    private static string Slug(string text)
    {
        // Each other character becomes its own "-", so "Hi, You!" gives "hi--you".
        var slug = new string(text.ToLowerInvariant().Select(c => c is >= 'a' and <= 'z' or >= '0' and <= '9' ? c : '-').ToArray()).Trim('-');
        // A text with no a to z or digit falls back to "track", so the slug is never empty.
        return slug.Length == 0 ? "track" : slug[..Math.Min(slug.Length, 40)];
    }
}

/// <summary>An import refused because of its input; the message says which.</summary>
public sealed class ImportException(string message) : Exception(message);
