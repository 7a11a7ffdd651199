/*
 * Compares the onsets and tempo detected in each rendered demo track with what its composition
 * says. DemoMusicAnalysis caches by key, so both tests use the same rendering of a track.
 */
using Xunit.Abstractions;

namespace Tunova.Server.Tests.Charting;

public sealed class OnsetAndTempoTests(ITestOutputHelper output)
{
    [Theory]
    [MemberData(nameof(DemoMusicAnalysis.Keys), MemberType = typeof(DemoMusicAnalysis))]
    public void OnsetsAndTempoOfEveryDemoTrackMatchItsComposition(string key)
    {
        var analysis = DemoMusicAnalysis.Of(key);
        var (precision, recall, f) = analysis.Score(0.05);
        output.WriteLine($"{key}: {analysis.Onsets.Count} onsets for {analysis.NoteStarts.Count} notes, P {precision:0.000} R {recall:0.000} F {f:0.000}");
        output.WriteLine($"tempo {string.Join(", ", analysis.Tempo.Select(t => $"{t.Bpm:0.00} from {t.Seconds:0.00} s"))}; composed {string.Join(", ", analysis.Song.Tempo.Changes.Select(t => $"{t.Bpm:0.00} from {t.Seconds:0.00} s"))}");

        // F is the harmonic mean, so one good figure cannot hide a poor one: precision 0.95 with
        // recall 0.85 gives 0.897 and fails.
        Assert.True(f >= 0.9, $"F-measure {f:0.000} within 50 ms");
        // Counts are compared first because Zip stops at the shorter list and would pass over a
        // missing or surplus tempo change.
        Assert.Equal(analysis.Song.Tempo.Changes.Count, analysis.Tempo.Count);
        Assert.All(analysis.Tempo.Zip(analysis.Song.Tempo.Changes), pair => Assert.InRange(pair.First.Bpm / pair.Second.Bpm, 0.99, 1.01));
    }

    /// <summary>Which step of the grid is the beat is a guess from where the strong and low onsets land; it may miss on a swung half-time song.</summary>
    [Fact]
    public void TheBeatFallsOnTheComposedBeatOnNearlyEveryDemoTrack()
    {
        var keys = Tunova.Server.Demo.DemoLineup.Tracks.Select(t => t.Key).ToList();
        var off = keys.Where(k => !DemoMusicAnalysis.Of(k).BeatsOnTheComposedGrid()).ToList();
        output.WriteLine($"off the beat: {string.Join(", ", off)}");
        // Integer division rounds the allowance down: 25 tracks would allow 2 misses, and fewer
        // than ten allow none.
        Assert.True(off.Count <= keys.Count / 10, $"{off.Count} of {keys.Count} tracks have their beat between the composed beats: {string.Join(", ", off)}");
    }
}
