using System.Text;
using Tunova.Server.Catalogue;
using Tunova.Server.Charting;
using Tunova.Server.Demo.Charts;
using Tunova.Server.Demo.Music;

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
            var pattern = ChartPattern.TryParse(Encoding.UTF8.GetString(file.ToArray()), (float)length);
            Assert.NotNull(pattern);
            Assert.Equal(chart.NoteCount, pattern.NoteCount);
            Assert.Contains(chart.Notes, n => n.Lane == 3);

            foreach (var lane in Enumerable.Range(0, 4))
            {
                var inLane = chart.Notes.Where(n => n.Lane == lane).ToList();
                Assert.InRange(inLane.Count, 1, chart.Notes.Count * 0.4);
                Assert.All(inLane.Zip(inLane.Skip(1)), pair => Assert.True(pair.Second.Seconds - pair.First.EndSeconds >= rules.LaneGap - 1e-6,
                    $"{chart.Difficulty}: lane {lane} struck again {pair.Second.Seconds - pair.First.EndSeconds:0.000} s after a note"));
            }

            var onTheMusic = chart.Notes.Count(n => analysis.NoteStarts.Any(s => Math.Abs(s - n.Seconds) <= 0.05));
            Assert.True(onTheMusic >= 0.9 * chart.Notes.Count, $"{chart.Difficulty}: {onTheMusic} of {chart.Notes.Count} notes on a sound of the song");
            AssertNotesFollowTheirOnsets(chart, analysis.Onsets);
        }

        var (easy, normal, hard) = (charts[0], charts[1], charts[2]);
        Assert.True(easy.NoteCount < normal.NoteCount && normal.NoteCount < hard.NoteCount, $"{easy.NoteCount} < {normal.NoteCount} < {hard.NoteCount}");
        Assert.True(easy.Level <= normal.Level && normal.Level <= hard.Level, $"levels {easy.Level}, {normal.Level}, {hard.Level}");
        Assert.DoesNotContain(easy.Notes.GroupBy(n => n.Seconds), g => g.Count() > 1);
        Assert.Contains(hard.Notes.GroupBy(n => n.Seconds), g => g.Count() == 2);
    }

    /// <summary>
    /// What every chart of recorded music keeps to: each note within 10 ms of the onset it was made from, holds only
    /// over sounds that last as long, no more than two fingers busy at once on easy and normal, and no stretch of
    /// playing music over 4 s without a note.
    /// </summary>
    internal static void AssertNotesFollowTheirOnsets(Chart chart, IReadOnlyList<Onset> onsets)
    {
        foreach (var note in chart.Notes)
        {
            var onset = onsets.MinBy(o => Math.Abs(o.Seconds - note.Seconds))!;
            Assert.True(Math.Abs(onset.Seconds - note.Seconds) <= ChartMaker.SNAP_SECONDS + 1e-9,
                $"{chart.Difficulty}: note at {note.Seconds:0.000} s is {Math.Abs(onset.Seconds - note.Seconds) * 1000:0} ms from its onset");
            if (note.IsLong)
            {
                Assert.True(onset.Seconds + onset.SustainSeconds >= note.EndSeconds - 1e-6,
                    $"{chart.Difficulty}: hold {note.Seconds:0.00}–{note.EndSeconds:0.00} s outlasts its sound ({onset.SustainSeconds:0.00} s)");
            }
        }

        if (chart.Difficulty != ChartDifficulty.Hard)
        {
            foreach (var note in chart.Notes)
            {
                var busy = chart.Notes.Count(n => n.Seconds <= note.Seconds + 1e-6 && (n.EndSeconds > note.Seconds + 1e-6 || n.Seconds >= note.Seconds - 1e-6));
                Assert.True(busy <= 2, $"{chart.Difficulty}: {busy} fingers busy at {note.Seconds:0.00} s");
            }
        }

        var ends = chart.Notes.Select(n => n.EndSeconds).Prepend(ChartRules.FIRST_NOTE_SECONDS).ToList();
        var starts = chart.Notes.Select(n => n.Seconds).Append(double.MaxValue).ToList();
        var lastEnd = double.MinValue;
        for (var i = 0; i < starts.Count; i++)
        {
            lastEnd = Math.Max(lastEnd, ends[i]);
            var (from, to) = (lastEnd, starts[i]);
            var playing = onsets.Where(o => o.Seconds > from + 0.5 && o.Seconds < to - 0.5 && o.Seconds < onsets[^1].Seconds - 1).ToList();
            Assert.False(playing.Count > 0 && Math.Min(to, playing[^1].Seconds) - from > AutoChartRules.MAX_GAP_SECONDS + 0.5,
                $"{chart.Difficulty}: no note from {from:0.00} s to {to:0.00} s while {playing.Count} onsets sound");
        }
    }

    private static readonly IReadOnlyList<TempoChange> At120 = [new TempoChange(0, 0, 120)];

    private static Onset Hit(double seconds, double strength = 0.8, double sustain = 0.1, double low = 0.3) => new(seconds, strength, sustain, low);

    /// <summary>Swung eighths at 120 bpm: beats, and off-beats two thirds of the way to the next beat (1/3 s after it).</summary>
    [Fact]
    public void SwungOffBeatsStayOnTheirOnsetsNotOnStraightEighths()
    {
        var onsets = new List<Onset>();
        for (var beat = 0; beat < 80; beat++)
        {
            onsets.Add(Hit(beat * 0.5, 0.9));
            onsets.Add(Hit(beat * 0.5 + 1.0 / 3, 0.6));
        }

        var normal = ChartMaker.Make(onsets, At120, 41, ChartDifficulty.Normal);

        var offBeats = normal.Notes.Where(n => n.Seconds % 0.5 > 0.1).ToList();
        Assert.NotEmpty(offBeats);
        Assert.All(offBeats, n => Assert.Equal(1.0 / 3, n.Seconds % 0.5, 6));
        AssertNotesFollowTheirOnsets(normal, onsets);
    }

    /// <summary>Onsets played a little early or late keep their own time beyond the snap, and sit on the grid within it.</summary>
    [Theory]
    [InlineData(0.006, true)]
    [InlineData(-0.009, true)]
    [InlineData(0.025, false)]
    [InlineData(-0.04, false)]
    public void NotesSnapToTheGridOnlyWithinTenMilliseconds(double offset, bool snapped)
    {
        var onsets = Enumerable.Range(0, 60).Select(b => Hit(b * 0.5 + (b % 2 == 1 ? offset : 0))).ToList();

        var easy = ChartMaker.Make(onsets, At120, 31, ChartDifficulty.Easy);

        var late = easy.Notes.Where(n => Math.Abs(n.Seconds - Math.Round(n.Seconds)) > 0.1).ToList();
        Assert.NotEmpty(late);
        Assert.All(late, n => Assert.Equal(snapped ? 0 : offset, n.Seconds - Math.Round(n.Seconds * 2) / 2, 6));
    }

    /// <summary>A quiet verse between loud choruses still gets notes on easy, so no phrase of the song goes unplayed.</summary>
    [Fact]
    public void EasyPlaysAQuietPhraseBetweenLoudOnes()
    {
        static bool Quiet(double t) => t is > 20 and < 28;
        var onsets = Enumerable.Range(0, 200).Select(b => b * 0.25).Select(t => Hit(t, Quiet(t) ? 0.05 : 0.9, low: Quiet(t) ? 0 : 0.8)).ToList();

        var easy = ChartMaker.Make(onsets, At120, 51, ChartDifficulty.Easy);

        Assert.Contains(easy.Notes, n => Quiet(n.Seconds));
        AssertNotesFollowTheirOnsets(easy, onsets);
    }

    /// <summary>
    /// Strong chords over long notes: holds last only as long as their sound, and easy and normal never need three
    /// fingers (easy, whose notes never fall inside a hold, plays the dense ones as taps).
    /// </summary>
    [Theory]
    [InlineData(ChartDifficulty.Easy)]
    [InlineData(ChartDifficulty.Normal)]
    public void HeldChordsNeverNeedThreeFingersBelowHard(ChartDifficulty difficulty)
    {
        var onsets = Enumerable.Range(0, 120).Select(b => Hit(b * 0.25, b % 4 == 0 ? 1 : 0.85, b % 8 == 0 ? 1.6 : 0.05, 1)).ToList();

        var chart = ChartMaker.Make(onsets, At120, 31, difficulty);

        Assert.Equal(difficulty == ChartDifficulty.Normal, chart.Notes.Any(n => n.IsLong));
        AssertNotesFollowTheirOnsets(chart, onsets);
    }
}
