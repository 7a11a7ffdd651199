/*
 * Generates small demo catalogues into temporary folders and checks the files on disk: the same
 * seed gives the same bytes, a complete folder is reused, and a damaged or outdated one is made
 * again. Reuse is detected by stamping files with an old write time and looking whether it
 * survives the next LoadOrGenerate. The remaining tests read the WAV and PNG headers directly and
 * check that the catalogue's entries refer to one another. Every generation goes through the
 * Generate helper, so fonts and logger are the same throughout.
 */
using System.Buffers.Binary;
using System.Text.Json;
using Microsoft.Extensions.Logging.Abstractions;
using Tunova.Server.Demo;
using Tunova.Server.Demo.Music;

namespace Tunova.Server.Tests.Demo;

public sealed class DemoCatalogueGeneratorTests : IDisposable
{
    // Two tracks and the tutorial, each cut to about 20 s: enough for a full preview, quick to make.
    private static readonly DemoCatalogueOptions SMALL = new(Seed: 7, TrackLimit: 2, MaxSeconds: 20);
    /// <summary>
    /// A marker no fresh write could produce: a file that still has this time was left alone. It is
    /// UTC because it is set and read through the UTC file calls.
    /// </summary>
    private static readonly DateTime LONG_AGO = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own folder and Dispose removes it afterwards.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    // Lettered with real fonts, so that painting them from several threads at once is part of every run.
    private static DemoCatalogue Generate(DemoCatalogueOptions options, string path) =>
        new DemoCatalogueGenerator(options, NullLogger.Instance, [TestFonts.LATIN, TestFonts.CJK]).LoadOrGenerate(path);

    [Fact]
    public void SameSeedGivesByteIdenticalFiles()
    {
        using var other = new TempFolder();
        Generate(SMALL, folder.Path);
        Generate(SMALL, other.Path);

        // The name lists are compared first, so each file read in the next step has a counterpart
        // in the other folder.
        Assert.Equal(folder.Files(), other.Files());
        Assert.All(folder.Files(), f => Assert.True(File.ReadAllBytes(folder[f]).AsSpan().SequenceEqual(File.ReadAllBytes(other[f])), f));
    }

    [Fact]
    public void OtherSeedGivesOtherMusicAndArt()
    {
        using var other = new TempFolder();
        var catalogue = Generate(SMALL, folder.Path);
        Generate(SMALL with { Seed = 8 }, other.Path);

        var track = catalogue.Tracks[0];
        // The paths come from the first catalogue but are opened in both folders, so file names
        // must not change with the seed.
        Assert.NotEqual(File.ReadAllBytes(folder[track.Audio]), File.ReadAllBytes(other[track.Audio]));
        Assert.NotEqual(File.ReadAllBytes(folder[track.Cover]), File.ReadAllBytes(other[track.Cover]));
    }

    [Fact]
    public void SecondStartReusesTheCatalogueWithoutWritingAFile()
    {
        var first = Generate(SMALL, folder.Path);
        foreach (var file in folder.Files())
        {
            File.SetLastWriteTimeUtc(folder[file], LONG_AGO);
        }

        var second = Generate(SMALL, folder.Path);

        // Comparing the JSON text covers the content of the nested lists, not just their
        // references.
        Assert.Equal(JsonSerializer.Serialize(first), JsonSerializer.Serialize(second));
        Assert.All(folder.Files(), f => Assert.Equal(LONG_AGO, File.GetLastWriteTimeUtc(folder[f])));
    }

    [Theory]
    [InlineData("killed before the manifest")]
    [InlineData("killed while writing the manifest")]
    [InlineData("unreadable manifest")]
    [InlineData("other format version")]
    [InlineData("other seed")]
    [InlineData("missing file")]
    public void AFolderThatIsNotACompleteCatalogueIsMadeAgain(string damage)
    {
        var catalogue = Generate(SMALL, folder.Path);
        var audio = folder[catalogue.Tracks[0].Audio];
        // Taken before the damage, as the length the remade file has to reach again.
        var fullLength = new FileInfo(audio).Length;
        foreach (var file in folder.Files())
        {
            File.SetLastWriteTimeUtc(folder[file], LONG_AGO);
        }
        var manifest = folder[DemoPaths.MANIFEST];
        var options = SMALL;
        // The label selects the damage and also names the test case. A label without a case would
        // leave the folder intact, and the check for a new write time would then fail.
        switch (damage)
        {
            case "killed before the manifest":
                File.Delete(manifest);
                using (var stream = File.OpenWrite(audio))
                {
                    // Leaves a third of the audio, as an interrupted write would. Cutting the file
                    // can itself renew its write time, so here the length check below is the
                    // telling one.
                    stream.SetLength(fullLength / 3);
                }
                break;
            case "killed while writing the manifest":
                // Leaves only a temporary manifest, cut to 100 characters; the next run must
                // neither accept it nor leave it behind.
                File.Move(manifest, manifest + ".tmp");
                File.WriteAllText(manifest + ".tmp", File.ReadAllText(manifest + ".tmp")[..100]);
                break;
            case "unreadable manifest":
                // Breaks off inside the object, so it cannot be parsed as JSON.
                File.WriteAllText(manifest, "{\"formatVersion\": 1, \"options\": ");
                break;
            case "other format version":
                // Relies on the manifest's exact spacing after the colon. If that changed, nothing
                // would be replaced and the case would fail because the folder was reused.
                File.WriteAllText(manifest, File.ReadAllText(manifest).Replace($"\"formatVersion\": {DemoManifest.FORMAT_VERSION}", "\"formatVersion\": 0"));
                break;
            case "other seed":
                // The files stay intact; only the request differs from the options they were made
                // with.
                options = SMALL with { Seed = 99 };
                break;
            case "missing file":
                // The manifest is still valid but one file it accounts for is gone. The first
                // track's audio must be rewritten as well, so the whole catalogue is remade and
                // not just the gap filled.
                File.Delete(folder[catalogue.Tracks[^1].BlurredCover]);
                break;
        }

        var made = Generate(options, folder.Path);

        Assert.True(File.GetLastWriteTimeUtc(audio) > LONG_AGO, "the audio was not written again");
        // Also holds for the other seed, so the length of this track must not depend on it.
        Assert.Equal(fullLength, new FileInfo(audio).Length);
        Assert.True(File.Exists(manifest));
        Assert.False(File.Exists(manifest + ".tmp"));
        Assert.All(made.Files(), f => Assert.True(File.Exists(folder[f]), f));
        // Now complete: the next start takes it as it is.
        File.SetLastWriteTimeUtc(audio, LONG_AGO);
        // Uses the options of the remake rather than SMALL, or the case with the other seed would
        // trigger yet another generation.
        Generate(options, folder.Path);
        Assert.Equal(LONG_AGO, File.GetLastWriteTimeUtc(audio));
    }

    [Fact]
    public void FewerTracksLeaveNoFilesOfTheFormerCatalogue()
    {
        Generate(SMALL, folder.Path);
        var smaller = Generate(SMALL with { TrackLimit = 1 }, folder.Path);

        // The manifest and the lock file are not among the catalogue's own files, so they are
        // added before the sort that makes the order comparable.
        var expected = smaller.Files().Append(DemoPaths.MANIFEST).Append(DemoPaths.LOCK).Order(StringComparer.Ordinal);
        Assert.Equal(expected, folder.Files());
    }

    [Fact]
    public async Task ServicesStartingTogetherOnOneFolderTakeTurns()
    {
        using var reference = new TempFolder();
        Generate(SMALL, reference.Path);

        // Generate is synchronous; without Task.Run the three calls would run one after another
        // and never meet at the lock.
        var catalogues = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => Task.Run(() => Generate(SMALL, folder.Path))));

        Assert.Single(catalogues.Select(c => JsonSerializer.Serialize(c)).Distinct());
        Assert.Equal(reference.Files(), folder.Files());
        // The lock file has to exist in both folders, but its content is left out of the
        // comparison.
        Assert.All(reference.Files().Where(f => f != DemoPaths.LOCK),
            f => Assert.True(File.ReadAllBytes(reference[f]).AsSpan().SequenceEqual(File.ReadAllBytes(folder[f])), f));
    }

    [Fact]
    public void AudioIsMonoPcmOfTheStatedLengthWithAFifteenSecondPreview()
    {
        var catalogue = Generate(SMALL, folder.Path);

        Assert.All(catalogue.Tracks, track =>
        {
            var seconds = WavSeconds(File.ReadAllBytes(folder[track.Audio]));
            Assert.Equal(track.LengthSeconds, seconds, 0.001);
            Assert.Equal(15, WavSeconds(File.ReadAllBytes(folder[track.Preview])), 0.001);
        });
    }

    [Fact]
    public void PicturesArePngsOfTheirSizes()
    {
        var catalogue = Generate(SMALL, folder.Path);

        // Each entry is a path with its expected width and height.
        var expected = catalogue.Tracks.SelectMany(t => new[]
            {
                (t.Cover, 512, 512), (t.BlurredCover, 512, 512), (t.Thumbnail, 256, 256), (t.SmallThumbnail, 128, 128),
            })
            .Concat(catalogue.Artists.SelectMany(a => new[] { (a.ProfilePicture, 256, 256), (a.BackgroundImage, 720, 280) }))
            .Concat(catalogue.Banners.SelectMany(b => new[] { (b.Image, 720, 280), (b.MiniImage, 360, 140) }));
        Assert.All(expected, e =>
        {
            var bytes = File.ReadAllBytes(folder[e.Item1]);
            // The eight signature bytes are followed by a four-byte chunk length, which puts the
            // IHDR tag at 12, the width at 16 and the height at 20, both big-endian.
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }, bytes[..8]);
            Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(bytes, 12, 4));
            Assert.Equal((e.Item2, e.Item3), (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20))));
        });
        // Both pictures are 512 by 512, so the size check alone could not tell a blurred cover
        // from a plain copy.
        Assert.NotEqual(File.ReadAllBytes(folder[catalogue.Tracks[0].Cover]), File.ReadAllBytes(folder[catalogue.Tracks[0].BlurredCover]));
    }

    [Fact]
    public void TheCatalogueHoldsTheTutorialAndOnlyArtistsAndBannersOfItsTracks()
    {
        var catalogue = Generate(SMALL, folder.Path);

        // The track limit of 2 does not count the tutorial, hence 3.
        Assert.Equal(3, catalogue.Tracks.Count);
        Assert.Single(catalogue.Tracks, t => t.IsTutorial);
        var artists = catalogue.Artists.Select(a => a.Key).ToHashSet();
        Assert.All(catalogue.Tracks, t => Assert.Contains(t.ArtistKey, artists));
        // Equality of the sets rules out artists without a track, which the check before it would
        // let through.
        Assert.Equal(artists, catalogue.Tracks.Select(t => t.ArtistKey).ToHashSet());
        var tracks = catalogue.Tracks.Select(t => t.Key).ToHashSet();
        Assert.NotEmpty(catalogue.Banners);
        // The action type decides whether the key has to name an artist or a track.
        Assert.All(catalogue.Banners, b => Assert.Contains(b.ActionKey, b.ActionType == "artist" ? artists : tracks));
    }

    /// <summary>Checks the header of a mono 16-bit PCM WAV at the synthesiser's rate and returns its length in seconds.</summary>
    private static double WavSeconds(byte[] wav)
    {
        string Tag(int at) => System.Text.Encoding.ASCII.GetString(wav, at, 4);
        // Fixed offsets: the data chunk must follow the 16-byte format chunk directly, which makes
        // the header 44 bytes long.
        Assert.Equal(("RIFF", "WAVE", "fmt ", "data"), (Tag(0), Tag(8), Tag(12), Tag(36)));
        // The RIFF size leaves out its own tag and size field, 8 bytes together.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(Synthesizer.SAMPLE_RATE, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // Bytes per second: one channel of two-byte samples.
        Assert.Equal(2 * Synthesizer.SAMPLE_RATE, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        var data = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40));
        Assert.Equal(wav.Length - 44, data);
        // Two bytes make one sample, so a data size of twice the sample rate is one second.
        return data / (2.0 * Synthesizer.SAMPLE_RATE);
    }
}
