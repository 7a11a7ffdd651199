using System.Buffers;
using System.Diagnostics;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Tunova.Server.Demo.Art;

namespace Tunova.Server.Demo;

/// <summary>
/// Makes the demo catalogue into a folder on first start and reuses it afterwards. Tracks and
/// pictures are made in parallel, each from its own seeded generator, so the files are the same
/// for the same options however the work is scheduled. The manifest is written last and
/// atomically: a folder left by a killed run has none and is made again.
/// </summary>
public sealed class DemoCatalogueGenerator
{
    private static readonly JsonSerializerOptions JSON = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
    };

    private static readonly TimeSpan LOCK_POLL = TimeSpan.FromMilliseconds(100);
    private static readonly TimeSpan LOCK_TIMEOUT = TimeSpan.FromMinutes(2);

    /// <summary>A track in the making holds about 20 MB of buffers; this bounds the first start's memory whatever the core count.</summary>
    private const int MAX_TRACKS_AT_ONCE = 4;

    /// <summary>The longest buffer the pool keeps: four minutes of audio.</summary>
    private const int MAX_POOLED_SAMPLES = 1 << 22;

    private readonly DemoCatalogueOptions options;
    private readonly ILogger logger;
    private readonly IReadOnlyList<FontFile> fonts;

    /// <param name="fonts">Font files to letter the pictures with, a Latin face first; none draws them without lettering.</param>
    public DemoCatalogueGenerator(DemoCatalogueOptions options, ILogger logger, IReadOnlyList<FontFile>? fonts = null)
    {
        this.options = options;
        this.logger = logger;
        this.fonts = fonts ?? [];
    }

    /// <summary>
    /// The catalogue in <paramref name="folder"/>: the one already there when its manifest matches
    /// these options and its files exist, otherwise a new one made there (which takes seconds).
    /// Paths in the result are relative to <paramref name="folder"/>.
    /// </summary>
    public DemoCatalogue LoadOrGenerate(string folder)
    {
        Directory.CreateDirectory(folder);
        using var turn = WaitForTurn(folder);
        var existing = TryLoad(folder);
        if (existing is not null)
        {
            logger.LogInformation("Demo catalogue reused from {Folder}", folder);
            return existing;
        }
        var made = Generate(folder);
        // The run's buffers are garbage now, a few hundred megabytes of them: hand the memory back at once rather
        // than let the game that starts next grow on top of it.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return made;
    }

    /// <summary>Makes the catalogue in <paramref name="folder"/>, replacing whatever catalogue was there.</summary>
    private DemoCatalogue Generate(string folder)
    {
        var clock = Stopwatch.StartNew();
        logger.LogInformation("Generating the demo catalogue (seed {Seed}) into {Folder}", options.Seed, folder);
        // The manifest goes first, so that a run killed from here on never leaves a folder that looks complete.
        File.Delete(Path.Combine(folder, DemoPaths.MANIFEST));
        foreach (var owned in DemoPaths.FOLDERS)
        {
            var path = Path.Combine(folder, owned);
            if (Directory.Exists(path))
            {
                Directory.Delete(path, recursive: true);
            }
        }

        var tracks = SelectTracks();
        var artistKeys = tracks.Select(t => t.ArtistKey).ToHashSet();
        var artists = DemoLineup.Artists.Where(a => artistKeys.Contains(a.Key)).ToArray();
        var trackKeys = tracks.Select(t => t.Key).ToHashSet();
        var banners = DemoLineup.Banners.Where(b => (b.ActionType == "artist" ? artistKeys : trackKeys).Contains(b.ActionKey)).ToArray();

        // The big buffers (audio, pixels) go round a pool of this run alone, so the tracks in hand reuse the
        // buffers of the tracks before them and all of it is garbage once the catalogue is made.
        var pool = ArrayPool<float>.Create(MAX_POOLED_SAMPLES, 2 * MAX_TRACKS_AT_ONCE);
        var art = new DemoArtWriter(TypeSetter.Load(fonts, logger), pool);
        var facts = new DemoMusicWriter.Facts[tracks.Length];
        var work = new List<Action>();
        // One item per track, music then pictures, so only the tracks in hand have their audio in memory;
        // the longest work goes first while the small pictures fill the gaps at the end.
        work.AddRange(tracks.Select((t, i) => (Action)(() =>
        {
            facts[i] = DemoMusicWriter.Write(t, options, folder, pool);
            art.WriteCovers(t, options.Seed, folder);
        })));
        work.AddRange(artists.Select(a => (Action)(() => art.WriteArtist(a, options.Seed, folder))));
        work.AddRange(banners.Select(b => (Action)(() => art.WriteBanner(b, options.Seed, folder))));
        Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(Environment.ProcessorCount, MAX_TRACKS_AT_ONCE) }, action => action());

        var catalogue = new DemoCatalogue(
            artists.Select(a => new DemoArtist(a.Key, a.Name, a.Description, DemoPaths.ProfilePicture(a.Key), DemoPaths.Background(a.Key))).ToArray(),
            tracks.Select((t, i) => ToTrack(t, facts[i])).ToArray(),
            banners.Select(b => new DemoBanner(b.Key, b.Title, b.Content, DemoPaths.Banner(b.Key), DemoPaths.MiniBanner(b.Key), b.ActionType, b.ActionKey)).ToArray());
        WriteManifest(folder, new DemoManifest(DemoManifest.FORMAT_VERSION, options, catalogue));
        logger.LogInformation("Demo catalogue of {Tracks} tracks generated in {Seconds:0.0} s", catalogue.Tracks.Count, clock.Elapsed.TotalSeconds);
        return catalogue;
    }

    private DemoTrackPlan[] SelectTracks()
    {
        var regular = DemoLineup.Tracks.Where(t => !t.IsTutorial);
        if (options.TrackLimit is { } limit)
        {
            regular = regular.Take(limit);
        }
        return [.. regular, .. DemoLineup.Tracks.Where(t => t.IsTutorial)];
    }

    private static DemoTrack ToTrack(DemoTrackPlan plan, DemoMusicWriter.Facts facts) => new(
        plan.Key,
        plan.ArtistKey,
        plan.Title,
        plan.Genre,
        plan.Mood,
        (float)plan.Bpm,
        facts.LengthSeconds,
        facts.Levels,
        DemoPaths.Audio(plan.Key),
        DemoPaths.Preview(plan.Key),
        DemoPaths.Cover(plan.Key),
        DemoPaths.BlurredCover(plan.Key),
        DemoPaths.Thumbnail(plan.Key),
        [.. Enumerable.Range(0, DemoPaths.DIFFICULTY_NAMES.Length).Select(d => DemoPaths.Pattern(plan.Key, d))],
        facts.NoteCounts,
        plan.Price,
        plan.IsTutorial,
        DemoPaths.SmallThumbnail(plan.Key),
        plan.SalePrice,
        plan.IsPremiumTrial);

    /// <summary>
    /// Takes the folder's lock file, waiting while another service holds it: it may be making the
    /// catalogue this one is about to check, and would find its files deleted under it.
    /// </summary>
    private FileStream WaitForTurn(string folder)
    {
        var path = Path.Combine(folder, DemoPaths.LOCK);
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (waited.Elapsed < LOCK_TIMEOUT)
            {
                if (waited.Elapsed < LOCK_POLL)
                {
                    logger.LogInformation("Waiting for another service to finish the demo catalogue in {Folder}", folder);
                }
                Thread.Sleep(LOCK_POLL);
            }
        }
    }

    /// <summary>The catalogue described by the folder's manifest, or null when it must be made again.</summary>
    private DemoCatalogue? TryLoad(string folder)
    {
        var path = Path.Combine(folder, DemoPaths.MANIFEST);
        if (!File.Exists(path))
        {
            return null;
        }
        DemoManifest? manifest;
        try
        {
            manifest = JsonSerializer.Deserialize<DemoManifest>(File.ReadAllBytes(path), JSON);
        }
        catch (JsonException e)
        {
            logger.LogWarning("The demo catalogue manifest {Path} is unreadable ({Error}); making the catalogue again", path, e.Message);
            return null;
        }
        if (manifest?.Catalogue is null || manifest.FormatVersion != DemoManifest.FORMAT_VERSION || manifest.Options != options)
        {
            logger.LogInformation("The demo catalogue in {Folder} was made with other options; making it again", folder);
            return null;
        }
        var missing = manifest.Catalogue.Files().FirstOrDefault(f => !File.Exists(Path.Combine(folder, f)));
        if (missing is not null)
        {
            logger.LogWarning("The demo catalogue in {Folder} lacks {File}; making it again", folder, missing);
            return null;
        }
        return manifest.Catalogue;
    }

    /// <summary>Writes the manifest beside a temporary name and renames it, so it is either whole or absent.</summary>
    private static void WriteManifest(string folder, DemoManifest manifest)
    {
        var path = Path.Combine(folder, DemoPaths.MANIFEST);
        var temporary = path + ".tmp";
        using (var stream = File.Create(temporary))
        {
            JsonSerializer.Serialize(stream, manifest, JSON);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }
}
