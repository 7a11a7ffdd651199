using System.Buffers;
using System.Collections.Concurrent;
using Tunova.Server.Charting;
using Tunova.Server.Demo;
using Tunova.Server.Demo.Music;

namespace Tunova.Server.Tests.Charting;

/// <summary>
/// A demo track rendered to sound and analysed as recorded music would be, beside the onsets and tempo its
/// composition says it has. Each track is rendered once per test run: its sound is not kept.
/// </summary>
public sealed record DemoMusicAnalysis(string Key, double LengthSeconds, IReadOnlyList<double> NoteStarts, Song Song, IReadOnlyList<Onset> Onsets, IReadOnlyList<TempoChange> Tempo)
{
    /// <summary>Instruments whose notes start with an attack a listener hears; the pads swell in too slowly to count.</summary>
    private static readonly Instrument[] Heard = [Instrument.Kick, Instrument.Snare, Instrument.HiHat, Instrument.OpenHat, Instrument.Bass, Instrument.Lead];

    private static readonly ConcurrentDictionary<string, Lazy<DemoMusicAnalysis>> Analysed = new();

    public static TheoryData<string> Keys => new(DemoLineup.Tracks.Select(t => t.Key));

    public static DemoMusicAnalysis Of(string key) => Analysed.GetOrAdd(key, k => new Lazy<DemoMusicAnalysis>(() => Render(k))).Value;

    private static DemoMusicAnalysis Render(string key)
    {
        var plan = DemoLineup.Tracks.Single(t => t.Key == key);
        var options = new DemoCatalogueOptions();
        var (song, _, _) = DemoMusicWriter.Compose(plan, options);
        var samples = new float[Synthesizer.Length(song)];
        new Synthesizer(plan.Style, SeededRandom.For(options.Seed, "noise/" + plan.Key)).Render(song, samples, ArrayPool<float>.Shared);
        var detector = new OnsetDetector(Synthesizer.SAMPLE_RATE);
        detector.Push(samples);
        var onsets = detector.Onsets();
        var length = samples.Length / (double)Synthesizer.SAMPLE_RATE;

        var starts = song.Notes.Where(n => Heard.Contains(n.Instrument)).Select(n => song.Tempo.SecondsAt(n.Beat)).Order().ToList();
        var merged = new List<double>();
        foreach (var start in starts)
        {
            // Notes struck together are one onset to the ear.
            if (merged.Count == 0 || start - merged[^1] > 0.03)
            {
                merged.Add(start);
            }
        }

        return new DemoMusicAnalysis(key, length, merged, song, onsets, TempoEstimator.Estimate(onsets, length));
    }

    /// <summary>Precision, recall and F-measure of the found onsets against the composition's, each matched at most once.</summary>
    public (double Precision, double Recall, double F) Score(double tolerance)
    {
        var used = new bool[NoteStarts.Count];
        var hits = 0;
        var j = 0;
        foreach (var onset in Onsets)
        {
            while (j < NoteStarts.Count && NoteStarts[j] < onset.Seconds - tolerance)
            {
                j++;
            }

            for (var k = j; k < NoteStarts.Count && NoteStarts[k] <= onset.Seconds + tolerance; k++)
            {
                if (!used[k])
                {
                    used[k] = true;
                    hits++;
                    break;
                }
            }
        }

        var precision = Onsets.Count == 0 ? 0 : hits / (double)Onsets.Count;
        var recall = NoteStarts.Count == 0 ? 0 : hits / (double)NoteStarts.Count;
        return (precision, recall, precision + recall == 0 ? 0 : 2 * precision * recall / (precision + recall));
    }

    /// <summary>Whether every tempo change found sits on a beat of the composed grid.</summary>
    public bool BeatsOnTheComposedGrid() => Tempo.Zip(Song.Tempo.Changes).All(pair =>
    {
        var beats = (pair.First.Seconds - pair.Second.Seconds) * pair.Second.Bpm / 60;
        return Math.Abs(beats - Math.Round(beats)) < 0.1;
    });
}
