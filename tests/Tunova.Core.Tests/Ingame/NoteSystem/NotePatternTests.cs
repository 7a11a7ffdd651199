/*
 * Checks how NotePattern.TrySplit sorts chart entries into playable notes and markers, and how it
 * turns tempo entries into beat markers. Each test builds NoteInfo values by hand, splits them
 * against a track length and compares the result. Tempo and BeatTimes are the shared helpers: one
 * makes the input, the other reads back the beat times. The cases cover order, span ends, extreme
 * tempos, float accumulation and refusal.
 */
using Tunova.Ingame.NoteSystem;

namespace Tunova.Core.Tests.Ingame.NoteSystem;

public class NotePatternTests
{
    /// <summary>
    /// Added to the tempo-only inputs because TrySplit refuses a pattern that has no playable note.
    /// </summary>
    private static readonly NoteInfo tap = new(0, 1f, 0, NoteInfo.TRIGGER_NOTE, 0);

    private static NoteInfo Tempo(float time, float bpm) => new(0, time, 0, NoteInfo.TRIGGER_TEMPO, bpm);

    /// <summary>
    /// Keeps the order in which the pattern holds its beats and does not sort, so the expected
    /// arrays also check that order.
    /// </summary>
    private static float[] BeatTimes(NotePattern pattern) =>
        pattern.Markers.Where(m => m.Info.Trigger == NoteInfo.TRIGGER_BEAT).Select(m => m.Info.Time).ToArray();

    [Fact]
    public void KindsGoToTheirListsInFileOrderAndTempoMarkersAreNotKept()
    {
        NoteInfo[] infos =
        [
            new(2, 3f, 0, NoteInfo.TRIGGER_NOTE, 0),
            new(1, 4f, 0, 7, 0),
            Tempo(5f, 60),
            new(3, 1f, 0.5f, NoteInfo.TRIGGER_NOTE, 0),
            new(0, 2f, 0, NoteInfo.TRIGGER_BEAT, 0),
        ];

        Assert.True(NotePattern.TrySplit(infos, 6f, out var pattern));

        Assert.Equal([infos[0], infos[3]], pattern.Notes.Select(n => n.Info));
        // Take(2) leaves out the beat made by the tempo entry: at 60 bpm from 5 s in a 6 s track
        // it adds one beat at 5, after the markers read from the input.
        Assert.Equal([infos[1], infos[4]], pattern.Markers.Take(2).Select(n => n.Info));
        Assert.DoesNotContain(pattern.Markers, m => m.Info.Trigger == NoteInfo.TRIGGER_TEMPO);
        Assert.All(pattern.Notes.Concat(pattern.Markers), n => Assert.Equal(Note.StatusFlag.WAIT, n.Status));
    }

    /// <summary>
    /// Beats are 60 / bpm apart and stop before the next tempo or the track end. With 60 bpm at 0,
    /// 120 bpm at 2 and length 3, the later tempo comes first with 2 and 2.5, then the earlier one
    /// with 0 and 1, whichever is listed first. At 0 bpm the step is infinite, so just the first
    /// beat remains.
    /// </summary>
    [Theory]
    [InlineData(12f, new[] { 10f }, new[] { 120f }, new[] { 10f, 10.5f, 11f, 11.5f })]
    [InlineData(3f, new[] { 0f, 2f }, new[] { 60f, 120f }, new[] { 2f, 2.5f, 0f, 1f })]
    [InlineData(3f, new[] { 2f, 0f }, new[] { 120f, 60f }, new[] { 2f, 2.5f, 0f, 1f })]
    [InlineData(10f, new[] { 10f }, new[] { 120f }, new float[0])]
    [InlineData(10f, new[] { 11f }, new[] { 120f }, new float[0])]
    [InlineData(10f, new[] { 4f }, new[] { 0f }, new[] { 4f })]
    [InlineData(10f, new[] { 4f }, new[] { -120f }, new float[0])]
    [InlineData(10f, new[] { 4f }, new[] { float.PositiveInfinity }, new float[0])]
    [InlineData(10f, new[] { 4f }, new[] { float.NaN }, new float[0])]
    [InlineData(float.PositiveInfinity, new[] { 4f }, new[] { 60f }, new float[0])]
    public void TempoMarkersFillTheirSpanWithBeats(float trackLength, float[] times, float[] bpms, float[] beats)
    {
        var infos = times.Select((t, i) => Tempo(t, bpms[i])).Append(tap);

        Assert.True(NotePattern.TrySplit(infos, trackLength, out var pattern));

        Assert.Equal(beats, BeatTimes(pattern));
        Assert.All(pattern.Markers, m => Assert.Equal((0, 0f), (m.Info.Lane, m.Info.Duration)));
    }

    [Fact]
    public void BeatTimesAccumulateInSinglePrecision()
    {
        Assert.True(NotePattern.TrySplit([Tempo(0f, 130f), tap], 60f, out var pattern));

        var expected = new List<float>();
        var step = 60f / 130f;
        // Adds the step repeatedly, since rounding builds up in float: beat 100 differs from 100 *
        // step, as the last assertion shows.
        for (var t = 0f; t < 60f; t += step) expected.Add(t);
        Assert.Equal(expected, BeatTimes(pattern));
        Assert.NotEqual(100 * step, BeatTimes(pattern)[100]);
    }

    [Fact]
    public void TemposOfEqualTimeKeepFileOrder()
    {
        Assert.True(NotePattern.TrySplit([Tempo(1f, 60f), Tempo(1f, 30f), tap], 4f, out var pattern));

        // The first in file order fills up to the track's end; the second then has an empty span.
        Assert.Equal([1f, 2f, 3f], BeatTimes(pattern));
    }

    /// <summary>
    /// The step of 6e-29 s is far below the float spacing near 100, so adding it leaves the time
    /// unchanged. One beat must come out, not an endless loop.
    /// </summary>
    [Fact]
    public void TempoSoFastItCannotAdvanceTheClockStops()
    {
        Assert.True(NotePattern.TrySplit([Tempo(100f, 1e30f), tap], 101f, out var pattern));

        Assert.Equal([100f], BeatTimes(pattern));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PatternWithoutPlayableNoteIsRefused(bool withMarkers)
    {
        NoteInfo[] infos = withMarkers ? [Tempo(0f, 120f), new(1, 2f, 0, 7, 0)] : [];

        Assert.False(NotePattern.TrySplit(infos, 10f, out var pattern));
        Assert.Null(pattern);
    }
}
