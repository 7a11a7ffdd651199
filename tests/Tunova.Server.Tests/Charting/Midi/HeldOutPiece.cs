using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Tunova.Server.Charting;
using Tunova.Server.Demo.Music;

namespace Tunova.Server.Tests.Charting.Midi;

/// <summary>
/// A MIDI piece from a Debian package, maybe edited (tempo changed, eighths swung), cut to its first
/// <see cref="SECONDS"/> seconds, rendered to sound and charted as a player's upload is, beside the truth its MIDI
/// gives. Each piece is rendered and analysed once per test run.
/// </summary>
public sealed record HeldOutPiece(string Name, MidiTruth Truth, ChartedTrack Track, byte[] Wav)
{
    /// <summary>The music set of a train game, Debian package openttd-openmsx: 31 small pieces in 3/4, 4/4 and 5/4.</summary>
    public const string FOLDER = "/usr/share/games/openttd/baseset/openmsx";

    public const double SECONDS = 45;

    /// <summary>Audio kept after the last note: the synthesiser's release and reverb, not a long silence.</summary>
    private const double TAIL_SECONDS = 2;

    public const string SKIP_REASON = "needs fluidsynth, fluid-soundfont-gm and openttd-openmsx (Debian packages)";

    private static readonly ConcurrentDictionary<string, Lazy<HeldOutPiece>> Analysed = new();

    public static bool IsInstalled => MidiRenderer.IsInstalled && Directory.Exists(FOLDER);

    public static HeldOutPiece Of(string name, string file, Func<MidiFile, MidiFile> edit) =>
        Analysed.GetOrAdd(name, _ => new Lazy<HeldOutPiece>(() => Analyse(name, file, edit))).Value;

    private static HeldOutPiece Analyse(string name, string file, Func<MidiFile, MidiFile> edit)
    {
        var edited = edit(MidiFile.Read(File.ReadAllBytes(Path.Combine(FOLDER, file + ".mid"))));
        var piece = edited.Until(edited.TickAt(SECONDS));
        var wav = MidiRenderer.Render(piece);
        var (samples, sampleRate, channels) = MidiRenderer.Decode(wav);
        var charter = new TrackCharter(sampleRate, channels);
        var kept = Math.Min(samples.Length, (int)((SECONDS + TAIL_SECONDS) * sampleRate) * channels);
        foreach (var block in samples.AsSpan(0, kept).ToArray().Chunk(8192 * channels))
        {
            charter.Push(block);
        }

        return new HeldOutPiece(name, MidiTruth.Of(piece), charter.Finish(), wav);
    }

    /// <summary>The beats a player sees: each tempo marker's beats up to the next marker, as the game draws them.</summary>
    public static List<double> BeatsOf(IReadOnlyList<TempoChange> tempo, double lengthSeconds)
    {
        var beats = new List<double>();
        for (var i = 0; i < tempo.Count; i++)
        {
            var end = i + 1 < tempo.Count ? tempo[i + 1].Seconds : lengthSeconds;
            for (var k = 0; tempo[i].Seconds + k * 60 / tempo[i].Bpm < end - 1e-6; k++)
            {
                beats.Add(tempo[i].Seconds + k * 60 / tempo[i].Bpm);
            }
        }

        return beats;
    }

    public double OnsetF => MusicMeasures.Score(Truth.Onsets, Track.Onsets.Select(o => o.Seconds).ToList(), 0.05).F;

    public double BeatF => BeatScore(BeatsOf(Track.Tempo, Track.LengthSeconds));

    /// <summary>Beat F-measure within ±70 ms, the first 5 s left out of both as is usual, and our beats past the music's last.</summary>
    public double BeatScore(IReadOnlyList<double> found)
    {
        var last = Truth.Beats[^1] + 0.07;
        return MusicMeasures.Score(Truth.Beats.Where(b => b >= 5).ToList(), found.Where(b => b >= 5 && b <= last).ToList(), 0.07).F;
    }

    /// <summary>The tempo of our map at <paramref name="seconds"/>.</summary>
    public double BpmAt(double seconds) => Track.Tempo.LastOrDefault(t => t.Seconds <= seconds)?.Bpm ?? Track.Tempo[0].Bpm;

    /// <summary>The figures of aubio's onset and beat tracker on the same audio, for the output beside ours; null without aubio-tools.</summary>
    public (double OnsetF, double BeatF)? Aubio()
    {
        if (!OnPath("aubioonset") || !OnPath("aubiotrack"))
        {
            return null;
        }

        var path = Path.Combine(Path.GetTempPath(), $"tunova-aubio-{Guid.NewGuid():N}.wav");
        File.WriteAllBytes(path, Wav);
        try
        {
            var onsets = Times("aubioonset", path);
            var beats = Times("aubiotrack", path);
            return (MusicMeasures.Score(Truth.Onsets, onsets, 0.05).F, BeatScore(beats));
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static List<double> Times(string tool, string path)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("-i");
        start.ArgumentList.Add(path);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var lines = process.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        process.WaitForExit();
        _ = error.GetAwaiter().GetResult();
        return lines.Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToList();
    }

    private static bool OnPath(string tool) => (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Any(dir => File.Exists(Path.Combine(dir, tool)));
}
