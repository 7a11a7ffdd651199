using BenchmarkDotNet.Attributes;
using Tunova.Server.Charting;

namespace Tunova.Benchmarks.Charting;

/// <summary>
/// Charting a four-minute 44.1 kHz stereo recording, fed in decoder-sized blocks: a demo song rendered, stretched to
/// 44.1 kHz and two channels and repeated to four minutes. The allocations show what the analysis keeps beside
/// the audio, which it never holds.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class ChartMakingBenchmarks
{
    private const int SAMPLE_RATE = FourMinuteRecording.SAMPLE_RATE;
    private const int CHANNELS = FourMinuteRecording.CHANNELS;
    private const int BLOCK_FRAMES = 4096;

    private float[] recording = [];

    [GlobalSetup]
    public void RenderRecording() => recording = FourMinuteRecording.Render();

    [Benchmark]
    public int ChartFourMinutes()
    {
        var charter = new TrackCharter(SAMPLE_RATE, CHANNELS);
        for (var start = 0; start < recording.Length; start += BLOCK_FRAMES * CHANNELS)
        {
            charter.Push(recording.AsSpan(start, Math.Min(BLOCK_FRAMES * CHANNELS, recording.Length - start)));
        }

        return charter.Finish().Charts.Sum(c => c.NoteCount);
    }
}
