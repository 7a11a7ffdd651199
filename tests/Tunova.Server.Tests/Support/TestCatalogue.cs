using System.Text;
using System.Text.Json;
using Tunova.Server.Demo;
using Tunova.Server.Import;

namespace Tunova.Server.Tests.Support;

/// <summary>A tiny catalogue written by the tests: real pattern files, a short WAV and small PNG pictures.</summary>
public static class TestCatalogue
{
    public const float LENGTH = 6f;

    /// <summary>Four taps, one per lane, then a one-second hold: six judgeable units.</summary>
    public static readonly (int Lane, float Time, float Duration)[] EASY =
        [(0, 1.0f, 0), (1, 1.5f, 0), (2, 2.0f, 0), (3, 2.5f, 0), (0, 3.0f, 1.0f)];

    public static readonly (int Lane, float Time, float Duration)[] HARD =
        [(0, 1.0f, 0), (1, 1.25f, 0), (2, 1.5f, 0), (3, 1.75f, 0), (0, 2.0f, 0), (1, 2.25f, 0), (2, 2.5f, 0), (3, 2.75f, 0)];

    public static string PatternJson(IEnumerable<(int Lane, float Time, float Duration)> notes) =>
        JsonSerializer.Serialize(notes.Select(n => new { room = n.Lane, note = new { seconds = n.Time, durationSeconds = n.Duration } }));

    /// <summary>A catalogue of <paramref name="extraTracks"/> free tracks after five named ones: tutorial, full price, on sale, premium trial, free.</summary>
    public static Func<string, DemoCatalogue> Create(int extraTracks = 0) => filesDir =>
    {
        Write(filesDir, "easy.json", Encoding.UTF8.GetBytes(PatternJson(EASY)));
        Write(filesDir, "hard.json", Encoding.UTF8.GetBytes(PatternJson(HARD)));
        Write(filesDir, "audio.wav", Wave(LENGTH));
        Write(filesDir, "preview.wav", Wave(1));
        Write(filesDir, "cover.png", PlaceholderPicture.Png(0x3366CC));
        Write(filesDir, "artist.png", PlaceholderPicture.Png(0xCC6633));

        var artists = new[] { new DemoArtist("a1", "Lumen Drift", "Synth waves.", "artist.png", "cover.png"), new DemoArtist("a2", "Kettle Choir", "Drums.", "artist.png", "") };
        DemoTrack Track(string key, string artist, string title, int price, bool tutorial, int[] levels, string genre = "Electronic", string mood = "Calm",
            int? sale = null, bool trial = false) =>
            new(key, artist, title, genre, mood, 120, LENGTH, levels, "audio.wav", "preview.wav", "cover.png", "cover.png", "cover.png",
                ["easy.json", "easy.json", "hard.json"], [6, 6, 8], price, tutorial, "cover.png", sale, trial);
        var tracks = new List<DemoTrack>
        {
            Track("tutorial", "a1", "First Steps", 0, true, [1, 3, 6]),
            Track("priced", "a1", "Neon Harbour", 100, false, [2, 4, 7], "Pop"),
            Track("sale", "a2", "Copper Sky", 200, false, [2, 5, 8], "Pop", "Bright", sale: 140),
            Track("trial", "a2", "Glass River", 150, false, [3, 6, 9], "Rock", trial: true),
            Track("free", "a2", "Paper Moons", 0, false, [2, 5, 16], "Rock", "Bright"),
        };
        for (var i = 0; i < extraTracks; i++) tracks.Add(Track($"extra{i}", "a1", $"Extra {i}", 0, false, [1, 2, 3]));
        return new DemoCatalogue(artists, tracks, [new DemoBanner("welcome", "Welcome", "Start here", "cover.png", "cover.png", "product", "tutorial")]);
    };

    /// <summary>16-bit mono silence at 8 kHz.</summary>
    public static byte[] Wave(float seconds)
    {
        var samples = (int)(seconds * 8000);
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        writer.Write(36 + samples * 2);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(8000);
        writer.Write(16000);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(samples * 2);
        writer.Write(new byte[samples * 2]);
        writer.Flush();
        return stream.ToArray();
    }

    /// <summary>
    /// Written aside and moved into place: services started together on one folder both write the same files, and a
    /// file one of them has open cannot be opened by the other.
    /// </summary>
    private static void Write(string filesDir, string name, byte[] bytes)
    {
        var aside = Path.Combine(filesDir, name + "." + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(aside, bytes);
        File.Move(aside, Path.Combine(filesDir, name), overwrite: true);
    }
}
