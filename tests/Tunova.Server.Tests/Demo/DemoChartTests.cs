/*
 * Composes songs of the demo lineup and checks the charts that come out, both as objects and as
 * the JSON the game parses. The theories take track and difficulty pairs from Charts() and go
 * through Build, which composes a song on first request, keeps it in the static SONGS cache and
 * serialises the chosen chart. Two of them then feed that JSON to NoteInfo and NotePattern, so
 * writer and parser are tested together. The facts look across tracks or at song data, and call
 * DemoMusicWriter.Compose directly instead of using the cache.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Tunova.Ingame;
using Tunova.Ingame.NoteSystem;
using Tunova.Server.Demo;
using Tunova.Server.Demo.Charts;
using Tunova.Server.Demo.Music;

namespace Tunova.Server.Tests.Demo;

/// <summary>The charts of the full lineup, composed without rendering sound.</summary>
public sealed class DemoChartTests
{
    private static readonly DemoCatalogueOptions FULL = new();

    /// <summary>
    /// Crosses the tracks with the difficulties, so 40 tracks and three difficulties would give 120
    /// cases. Only the key is passed, and Build finds the track again from it.
    /// </summary>
    public static TheoryData<string, ChartDifficulty> Charts()
    {
        var data = new TheoryData<string, ChartDifficulty>();
        foreach (var track in DemoLineup.Tracks)
        {
            foreach (var difficulty in Enum.GetValues<ChartDifficulty>())
            {
                data.Add(track.Key, difficulty);
            }
        }
        return data;
    }

    // Each song is composed once for all the cases that look at its charts.
    private static readonly ConcurrentDictionary<string, (Song Song, Chart[] Charts, double MusicSeconds)> SONGS = new();

    private static (Chart Chart, double MusicSeconds, string Json) Build(string key, ChartDifficulty difficulty)
    {
        // Single throws if a key is missing from the lineup or occurs twice, so keys must be
        // unique.
        var (_, charts, musicSeconds) = SONGS.GetOrAdd(key, k => DemoMusicWriter.Compose(DemoLineup.Tracks.Single(t => t.Key == k), FULL));
        // The enum value is the array index, so the order of the composed charts must match the
        // numeric order of ChartDifficulty.
        var chart = charts[(int)difficulty];
        using var stream = new MemoryStream();
        ChartWriter.Write(stream, chart);
        return (chart, musicSeconds, System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }

    [Theory]
    [MemberData(nameof(Charts))]
    public void PatternFileHasTheGameKeysATempoMarkerAtZeroAndAllFourLanes(string key, ChartDifficulty difficulty)
    {
        var (_, _, json) = Build(key, difficulty);

        var elements = JsonDocument.Parse(json).RootElement.EnumerateArray().ToArray();
        // The marker has to be the first element, before any note. The loop below visits it as
        // well, so its room, seconds and duration must also be in range.
        var tempo = elements[0];
        Assert.Equal(255, tempo.GetProperty("trigger").GetInt32());
        Assert.True(tempo.GetProperty("triggerParameter").GetDouble() > 0);
        Assert.Equal(0, tempo.GetProperty("note").GetProperty("seconds").GetDouble());
        var lanes = new HashSet<int>();
        foreach (var element in elements)
        {
            var lane = element.GetProperty("room").GetInt32();
            Assert.InRange(lane, 0, 3);
            lanes.Add(lane);
            var note = element.GetProperty("note");
            Assert.True(note.GetProperty("seconds").GetDouble() >= 0);
            Assert.True(note.GetProperty("durationSeconds").GetDouble() >= 0);
        }
        Assert.Equal([0, 1, 2, 3], lanes.Order());
    }

    [Theory]
    [MemberData(nameof(Charts))]
    public void NotesAreSpacedInTheirLanesAndInsideTheMusic(string key, ChartDifficulty difficulty)
    {
        var (chart, musicSeconds, json) = Build(key, difficulty);

        Assert.True(NoteInfo.TryParseArray(json, out var infos));
        var notes = infos.Where(n => n.Trigger == NoteInfo.TRIGGER_NOTE).ToArray();
        // A long note counts twice in NoteCount: three taps and two holds make 7.
        Assert.Equal(chart.NoteCount, notes.Sum(n => n.IsLongNote ? 2 : 1));
        // Leaves the player at least two seconds before the first note.
        Assert.True(notes.Min(n => n.Time) >= 2.0f);
        // The small allowance absorbs rounding between the parsed times and the double length of
        // the music.
        Assert.True(notes.Max(n => n.EndTime) <= musicSeconds + 0.001);
        foreach (var lane in notes.GroupBy(n => n.Lane))
        {
            var ordered = lane.OrderBy(n => n.Time).ToArray();
            for (var i = 1; i < ordered.Length; i++)
            {
                // The gap runs from the end of the earlier note, not its start: after a hold from
                // 2.0 to 3.0 a note at 3.25 passes and one at 3.15 fails.
                Assert.True(ordered[i].Time - ordered[i - 1].EndTime >= 0.2f,
                    $"lane {lane.Key}: note at {ordered[i].Time} follows one ending at {ordered[i - 1].EndTime}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Charts))]
    public void AutoplayHitsEveryNotePerfectly(string key, ChartDifficulty difficulty)
    {
        var (chart, musicSeconds, json) = Build(key, difficulty);
        Assert.True(NoteInfo.TryParseArray(json, out var infos));
        Assert.True(NotePattern.TrySplit(infos, (float)musicSeconds, out var pattern));
        // The play runs two seconds longer than the music, so notes near the end still have time
        // to be judged.
        var logic = new IngameLogic2(pattern.Notes, (float)musicSeconds + 2, (int)difficulty, false, true);

        // Steps through the play at 120 frames a second, going 0.1 seconds past the end so that
        // completion is reached. Time is multiplied from the frame number, not summed, so rounding
        // errors do not build up.
        for (var frame = 0; frame * (1 / 120f) <= logic.TimeLength + 0.1f; frame++)
        {
            logic.Seek(frame * (1 / 120f), 0);
        }

        Assert.Equal(chart.NoteCount, logic.NoteCount);
        Assert.Equal(chart.NoteCount, logic.IngameResult.HitCountPerfect);
        // A combo as long as the note count means that nothing broke it on the way.
        Assert.Equal(chart.NoteCount, logic.IngameResult.MaxCombo);
        Assert.True(logic.IngameResult.IsCompleted);
    }

    [Fact]
    public void LevelsStayInTheirDifficultyRangesAndFollowDensity()
    {
        var charts = DemoLineup.Tracks.Select(t => DemoMusicWriter.Compose(t, FULL).Charts).ToArray();

        foreach (var difficulty in Enum.GetValues<ChartDifficulty>())
        {
            // Neighbouring ranges overlap on purpose of the check: levels 4 and 5 may be Easy or
            // Normal, and 8 to 10 Normal or Hard.
            var (low, high) = difficulty switch
            {
                ChartDifficulty.Easy => (1, 5),
                ChartDifficulty.Normal => (4, 10),
                _ => (8, 99),
            };
            var byDensity = charts.Select(c => c[(int)difficulty]).OrderBy(c => ChartLevel.Density(c.Notes)).ToArray();
            Assert.All(byDensity, c => Assert.InRange(c.Level, low, high));
            // Levels listed by density must already be in ascending order. Equal neighbours pass,
            // so 3, 3, 5 is fine, but 3, 5, 4 fails.
            Assert.Equal(byDensity.Select(c => c.Level).Order(), byDensity.Select(c => c.Level));
        }
        Assert.All(charts, c => Assert.True(c[0].NoteCount < c[1].NoteCount && c[1].NoteCount < c[2].NoteCount));
        // The upper bound is an integer division: with 41 tracks, from 2 to 20 may reach level 16
        // on the hardest chart.
        Assert.InRange(charts.Count(c => c[2].Level >= 16), 2, DemoLineup.Tracks.Count / 2);
    }

    [Fact]
    public void OneTrackChangesTempoAndItsChartsMarkIt()
    {
        var changing = DemoLineup.Tracks.Where(t => t.ChangedBpm is not null).ToArray();
        // Without a changing track the loop would check nothing and still pass.
        Assert.NotEmpty(changing);
        foreach (var track in changing)
        {
            var (song, charts, _) = DemoMusicWriter.Compose(track, FULL);
            // The starting tempo is the first entry of Changes, so one change gives two entries,
            // and two markers in the chart.
            Assert.Equal([track.Bpm, track.ChangedBpm!.Value], song.Tempo.Changes.Select(c => c.Bpm));
            Assert.All(charts, c => Assert.Equal(2, c.Tempo.Count));
        }
    }

    [Fact]
    public void LeadAndBassHoldsBecomeLongNotesOnTheMusic()
    {
        var (song, charts, _) = DemoMusicWriter.Compose(DemoLineup.Tracks[0], FULL);
        // The lookups below are exact, with no tolerance, so these times are rounded to the four
        // decimals that chart times must carry too.
        var starts = song.Notes.Select(n => Math.Round(song.Tempo.SecondsAt(n.Beat), 4)).ToHashSet();
        var sustained = song.Notes.Where(n => n.Instrument is Instrument.Lead or Instrument.Bass)
            .Select(n => Math.Round(song.Tempo.SecondsAt(n.Beat), 4)).ToHashSet();

        Assert.All(charts, chart =>
        {
            // Makes sure the check on long notes below has something to look at.
            Assert.Contains(chart.Notes, n => n.IsLong);
            Assert.All(chart.Notes, n => Assert.Contains(n.Seconds, starts));
            Assert.All(chart.Notes.Where(n => n.IsLong), n => Assert.Contains(n.Seconds, sustained));
        });
    }
}
