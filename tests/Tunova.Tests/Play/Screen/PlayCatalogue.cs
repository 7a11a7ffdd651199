using System.Text;
using System.Text.Json;
using Tunova.Engine.Audio;
using Tunova.Server.Demo;

namespace Tunova.Tests.Play.Screen;

/// <summary>
/// The few tracks the play screen is tested on, written into the service's files folder: a playable one, one whose
/// pattern is not JSON, one whose audio is not audio, and a priced one the player does not own. The service checks
/// its files when it seeds them, so the two broken ones are spoiled on disk afterwards (<see cref="Spoil"/>).
/// </summary>
internal static class PlayCatalogue
{
    public const string PLAYABLE = "playable";
    public const string BAD_PATTERN = "badpattern";
    public const string BAD_AUDIO = "badaudio";
    public const string PRICED = "priced";
    public const string CHORDS = "chords";
    public const string TUTORIAL = "tutorial";

    /// <summary>Seconds of audio; the play completes 2 s later.</summary>
    public const float LENGTH = 4f;

    /// <summary>Four taps, one per lane, then a one-second hold in lane 0: six judgeable units.</summary>
    public static readonly (int Lane, float Time, float Duration)[] NOTES =
        [(0, 0.5f, 0), (1, 1.0f, 0), (2, 1.5f, 0), (3, 2.0f, 0), (0, 2.5f, 1.0f)];

    public static int Units => NOTES.Sum(n => n.Duration > 0 ? 2 : 1);

    /// <summary>Chords, holds beside taps, and notes of one lane close together: the chart of <see cref="CHORDS"/>.</summary>
    public static readonly (int Lane, float Time, float Duration)[] CHORD_NOTES =
    [
        (0, 0.5f, 0), (1, 0.5f, 0), (2, 0.8f, 0.6f), (3, 1.0f, 0), (0, 1.2f, 0), (1, 1.2f, 0), (3, 1.3f, 0),
        (3, 1.6f, 1.0f), (0, 2.0f, 0), (1, 2.2f, 0), (0, 2.3f, 0), (2, 2.6f, 0), (1, 3.0f, 0.5f), (2, 3.0f, 0),
        (3, 3.2f, 0), (0, 3.5f, 0), (0, 3.6f, 0),
    ];

    public static DemoCatalogue Write(string filesDir)
    {
        string Chart((int Lane, float Time, float Duration)[] notes) =>
            JsonSerializer.Serialize(notes.Select(n => new { room = n.Lane, note = new { seconds = n.Time, durationSeconds = n.Duration } }));
        var chart = Chart(NOTES);
        File.WriteAllText(Path.Combine(filesDir, "chart.json"), chart);
        File.WriteAllText(Path.Combine(filesDir, "chords.json"), Chart(CHORD_NOTES));
        File.WriteAllText(Path.Combine(filesDir, "broken.json"), chart);
        File.WriteAllBytes(Path.Combine(filesDir, "audio.wav"), Wave(LENGTH));
        File.WriteAllBytes(Path.Combine(filesDir, "noise.wav"), Wave(LENGTH));
        File.WriteAllBytes(Path.Combine(filesDir, "cover.png"), Server.Import.PlaceholderPicture.Png(0x3366CC));

        // Every chart at level 1, so that a new player may start each one: the service keeps free charts locked by level.
        DemoTrack Track(string key, string pattern, string audio, int price, int units = 0, bool tutorial = false) =>
            new(key, "a1", key, "Electronic", "Calm", 120, LENGTH, [1, 1, 1], audio, audio, "cover.png", "cover.png", "cover.png",
                [pattern, pattern, pattern], [units > 0 ? units : Units, units > 0 ? units : Units, units > 0 ? units : Units], price, tutorial, "cover.png", null, false);
        return new DemoCatalogue(
            [new DemoArtist("a1", "Lumen Drift", "Synth waves.", "cover.png", "cover.png")],
            [
                Track(PLAYABLE, "chart.json", "audio.wav", 0),
                Track(BAD_PATTERN, "broken.json", "audio.wav", 0),
                Track(BAD_AUDIO, "chart.json", "noise.wav", 0),
                Track(PRICED, "chart.json", "audio.wav", 300),
                Track(CHORDS, "chords.json", "audio.wav", 0, CHORD_NOTES.Sum(n => n.Duration > 0 ? 2 : 1)),
                Track(TUTORIAL, "chart.json", "audio.wav", 0, tutorial: true),
            ],
            []);
    }

    /// <summary>Breaks the pattern of <see cref="BAD_PATTERN"/> and the audio of <see cref="BAD_AUDIO"/> in the seeded files.</summary>
    public static void Spoil(string filesDir)
    {
        File.WriteAllText(Path.Combine(filesDir, "broken.json"), "{\"room\": 0, \"note\": ");
        File.WriteAllBytes(Path.Combine(filesDir, "noise.wav"), Encoding.ASCII.GetBytes("this is not a sound file at all"));
    }

    /// <summary>Mono silence at 8 kHz.</summary>
    private static byte[] Wave(float seconds) => WavEncoder.Encode(new PcmAudio(new float[(int)(seconds * 8000)], 1, 8000));
}
