/*
 * Makes charts from the analysis of rendered demo songs and checks that they can be played and
 * follow the music. Each song comes from the cached DemoMusicAnalysis, goes through ChartMaker,
 * and every chart is then tested alone before the difficulties are compared with each other.
 */
using System.Text;
using Tunova.Server.Catalogue;
using Tunova.Server.Charting;
using Tunova.Server.Demo.Charts;

namespace Tunova.Server.Tests.Charting;

public sealed class ChartMakerTests
{
    /// <summary>A slow half-time song, a song that changes tempo, a fast one and the short tutorial.</summary>
    public static TheoryData<string> Songs => new() { "rainy-window", "starlight-run", "overclock", "first-steps" };

    [Theory]
    [MemberData(nameof(Songs))]
    public void ChartsOfRecordedMusicArePlayableAndSitOnTheMusic(string key)
    {
        var analysis = DemoMusicAnalysis.Of(key);
        var length = analysis.LengthSeconds;
        var charts = ChartMaker.MakeAll(analysis.Onsets, analysis.Tempo, length);

        foreach (var chart in charts)
        {
            var rules = ChartRules.For(chart.Difficulty);
            using var file = new MemoryStream();
            ChartWriter.Write(file, chart);
            // Writing the chart and parsing it back shows that the output is accepted as a pattern
            // for this song length and loses no notes.
            var pattern = ChartPattern.TryParse(Encoding.UTF8.GetString(file.ToArray()), (float)length);
            Assert.NotNull(pattern);
            Assert.Equal(chart.NoteCount, pattern.NoteCount);
            Assert.Contains(chart.Notes, n => n.Lane == 3);

            foreach (var lane in Enumerable.Range(0, 4))
            {
                var inLane = chart.Notes.Where(n => n.Lane == lane).ToList();
                // No lane may be empty or hold more than 40 percent of the notes: at most 40 of
                // 100.
                Assert.InRange(inLane.Count, 1, chart.Notes.Count * 0.4);
                // The gap runs from the end of a note, so a held note delays the next one in its
                // lane. The 1e-6 absorbs floating-point rounding.
                Assert.All(inLane.Zip(inLane.Skip(1)), pair => Assert.True(pair.Second.Seconds - pair.First.EndSeconds >= rules.LaneGap - 1e-6,
                    $"{chart.Difficulty}: lane {lane} struck again {pair.Second.Seconds - pair.First.EndSeconds:0.000} s after a note"));
            }

            // Measured against the composed note starts, not the detected onsets, so detection
            // errors count against the chart too.
            var onTheMusic = chart.Notes.Count(n => analysis.NoteStarts.Any(s => Math.Abs(s - n.Seconds) <= 0.05));
            Assert.True(onTheMusic >= 0.9 * chart.Notes.Count, $"{chart.Difficulty}: {onTheMusic} of {chart.Notes.Count} notes on a sound of the song");
        }

        var (easy, normal, hard) = (charts[0], charts[1], charts[2]);
        Assert.True(easy.NoteCount < normal.NoteCount && normal.NoteCount < hard.NoteCount, $"{easy.NoteCount} < {normal.NoteCount} < {hard.NoteCount}");
        Assert.True(easy.Level <= normal.Level && normal.Level <= hard.Level, $"levels {easy.Level}, {normal.Level}, {hard.Level}");
        Assert.DoesNotContain(easy.Notes.GroupBy(n => n.Seconds), g => g.Count() > 1);
        // Grouping is by exact time, so both notes of a chord must carry the identical value.
        Assert.Contains(hard.Notes.GroupBy(n => n.Seconds), g => g.Count() == 2);
    }
}
