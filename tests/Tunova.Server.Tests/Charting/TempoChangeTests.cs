/*
 * Feeds hand-made onset lists, with no audio involved, to TempoEstimator and checks the tempos it
 * returns. Played builds songs of several tempos along with the start and tempo of each section,
 * which the theory compares pairwise with the estimate. The swing test writes its own onsets and
 * checks where the beat falls as well as its rate.
 */
using Tunova.Server.Charting;

namespace Tunova.Server.Tests.Charting;

public sealed class TempoChangeTests
{
    /// <summary>Kicks on the beats, lighter eighths between, over sections of the given tempos and bar counts.</summary>
    private static (List<Onset> Onsets, List<(double Seconds, double Bpm)> Sections) Played(params (double Bpm, int Bars)[] sections)
    {
        var onsets = new List<Onset>();
        var found = new List<(double, double)>();
        // Time runs on across sections: 8 bars at 120 last 16 s, so the next section starts at
        // 16.5 s.
        var t = 0.5;
        foreach (var (bpm, bars) in sections)
        {
            found.Add((t, bpm));
            var beat = 60 / bpm;
            for (var b = 0; b < bars * 4; b++, t += beat)
            {
                onsets.Add(new Onset(t, b % 2 == 0 ? 1 : 0.8, 0.1, b % 2 == 0 ? 1 : 0.2));
                onsets.Add(new Onset(t + beat / 2, 0.4, 0.05, 0));
            }
        }

        return (onsets, found);
    }

    public static TheoryData<string, (double Bpm, int Bars)[]> Songs => new()
    {
        { "a faster chorus and back, 25 % apart", [(120, 8), (150, 8), (120, 8)] },
        { "a slower bridge", [(119, 10), (95.2, 8)] },
        { "a small lift for the last chorus", [(128, 10), (136, 10)] },
    };

    [Theory]
    [MemberData(nameof(Songs))]
    public void EachTempoIsFollowedAndChangesFallWithinABeat(string why, (double Bpm, int Bars)[] sections)
    {
        var (onsets, truth) = Played(sections);

        var tempo = TempoEstimator.Estimate(onsets, onsets[^1].Seconds + 1);

        // Counts must match first, because Zip silently stops at the shorter list.
        Assert.True(truth.Count == tempo.Count, $"{why}: {string.Join(", ", tempo.Select(t => $"{t.Bpm:0.0}@{t.Seconds:0.00}"))}");
        foreach (var ((seconds, bpm), found) in truth.Zip(tempo))
        {
            Assert.InRange(found.Bpm / bpm, 0.99, 1.01);
            // The first tempo is exempt, since it is no change; at 150 a later one may be 0.4 s
            // off.
            Assert.True(Math.Abs(found.Seconds - seconds) <= 60 / bpm || found == tempo[0], $"{why}: change at {found.Seconds:0.00} s, played at {seconds:0.00} s");
        }
    }

    /// <summary>Swung eighths whose off-beats ring louder than the beats: the beat is still the long note of each pair.</summary>
    [Fact]
    public void SwungMusicKeepsItsBeatOnTheLongNote()
    {
        var onsets = Enumerable.Range(0, 64).SelectMany(b => new[]
        {
            new Onset(1 + b * 0.6, 0.7, 0.1, 0.5),
            new Onset(1 + b * 0.6 + 0.4, 1, 0.1, 0.5),
        }).ToList();

        var tempo = Assert.Single(TempoEstimator.Estimate(onsets, 40));

        Assert.InRange(tempo.Bpm, 99, 101);
        // A beat placed on the short note, at 1.4 s, would give 0.67 here and miss by 0.2 s.
        var beats = (tempo.Seconds - 1) / 0.6;
        Assert.Equal(0, Math.Abs(beats - Math.Round(beats)) * 0.6, 2);
    }
}
