using Tunova.Server.Charting;
using Tunova.Server.Demo;
using Xunit.Abstractions;

namespace Tunova.Server.Tests.Charting;

public sealed class OnsetAndTempoTests(ITestOutputHelper output)
{
    public static TheoryData<string> DemoTracks => new(DemoLineup.Tracks.Select(t => t.Key));

    [Theory]
    [MemberData(nameof(DemoTracks))]
    public void OnsetsAndTempoOfEveryDemoTrackMatchItsComposition(string key)
    {
        var analysis = DemoMusicAnalysis.Render(DemoLineup.Tracks.Single(t => t.Key == key));
        var detector = new OnsetDetector(analysis.SampleRate);
        detector.Push(analysis.Samples);
        var onsets = detector.Onsets();
        var (precision, recall, f, meanError) = analysis.Score(onsets, 0.05);
        var tempo = TempoEstimator.Estimate(onsets, analysis.Samples.Length / (double)analysis.SampleRate);
        output.WriteLine($"{key}: found {onsets.Count} of {analysis.NoteStarts.Count}, P {precision:0.000} R {recall:0.000} F {f:0.000}, mean error {meanError * 1000:0.0} ms");
        output.WriteLine($"  tempo found: {string.Join(", ", tempo.Select(t => $"{t.Bpm:0.00}@{t.Seconds:0.00}s"))}; composed: {string.Join(", ", analysis.Song.Tempo.Changes.Select(t => $"{t.Bpm:0.00}@{t.Seconds:0.00}s"))}");
        Assert.True(f >= 0.9, $"F-measure {f:0.000}");
        var composed = analysis.Song.Tempo.Changes;
        Assert.Equal(composed.Count, tempo.Count);
        foreach (var (found, truth) in tempo.Zip(composed))
        {
            Assert.InRange(found.Bpm / truth.Bpm, 0.99, 1.01);
        }
    }
}
