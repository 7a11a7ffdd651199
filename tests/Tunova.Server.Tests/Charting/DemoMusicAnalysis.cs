using Tunova.Server.Charting;
using Tunova.Server.Demo;
using Tunova.Server.Demo.Music;

namespace Tunova.Server.Tests.Charting;

/// <summary>A demo track rendered to sound, with the onsets and tempo its composition says it has.</summary>
public sealed record DemoMusicAnalysis(string Key, float[] Samples, int SampleRate, IReadOnlyList<double> NoteStarts, Song Song)
{
    /// <summary>Instruments whose notes start with an attack a listener hears; the pads swell in too slowly to count.</summary>
    private static readonly Instrument[] Heard = [Instrument.Kick, Instrument.Snare, Instrument.HiHat, Instrument.OpenHat, Instrument.Bass, Instrument.Lead];

    public static DemoMusicAnalysis Render(DemoTrackPlan plan)
    {
        var options = new DemoCatalogueOptions();
        var (song, _, _) = DemoMusicWriter.Compose(plan, options);
        var samples = new Synthesizer(plan.Style, SeededRandom.For(options.Seed, "noise/" + plan.Key)).Render(song);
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

        return new DemoMusicAnalysis(plan.Key, samples, Synthesizer.SAMPLE_RATE, merged, song);
    }

    /// <summary>Precision and recall of found onsets against the composition's, each matched at most once within the tolerance.</summary>
    public (double Precision, double Recall, double F, double MeanError) Score(IReadOnlyList<Onset> found, double tolerance)
    {
        var used = new bool[NoteStarts.Count];
        var hits = 0;
        var error = 0.0;
        var j = 0;
        foreach (var onset in found)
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
                    error += onset.Seconds - NoteStarts[k];
                    break;
                }
            }
        }

        var precision = found.Count == 0 ? 0 : hits / (double)found.Count;
        var recall = NoteStarts.Count == 0 ? 0 : hits / (double)NoteStarts.Count;
        var f = precision + recall == 0 ? 0 : 2 * precision * recall / (precision + recall);
        return (precision, recall, f, hits == 0 ? 0 : error / hits);
    }
}
