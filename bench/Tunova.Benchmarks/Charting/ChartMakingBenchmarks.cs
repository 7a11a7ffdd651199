using System.Buffers;
using BenchmarkDotNet.Attributes;
using Tunova.Server.Charting;
using Tunova.Server.Demo;
using Tunova.Server.Demo.Music;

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
    private const int SAMPLE_RATE = 44100;
    private const int CHANNELS = 2;
    private const int SECONDS = 240;
    private const int BLOCK_FRAMES = 4096;

    private float[] recording = [];

    [GlobalSetup]
    public void RenderRecording()
    {
        var plan = DemoLineup.Tracks.Single(t => t.Key == "starlight-run");
        var options = new DemoCatalogueOptions();
        var (song, _, _) = DemoMusicWriter.Compose(plan, options);
        var mono = new float[Synthesizer.Length(song)];
        new Synthesizer(plan.Style, SeededRandom.For(options.Seed, "noise/" + plan.Key)).Render(song, mono, ArrayPool<float>.Shared);
        recording = new float[SECONDS * SAMPLE_RATE * CHANNELS];
        for (var frame = 0; frame < SECONDS * SAMPLE_RATE; frame++)
        {
            var sample = mono[(int)((long)frame * Synthesizer.SAMPLE_RATE / SAMPLE_RATE % mono.Length)];
            recording[frame * CHANNELS] = sample;
            recording[frame * CHANNELS + 1] = sample;
        }
    }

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
