/*
 * Renders one demo track in mono, then fills a fixed-length stereo buffer from it by picking the
 * source sample at or just before each frame's time, without interpolation.
 */
using System.Buffers;
using Tunova.Server.Demo;
using Tunova.Server.Demo.Music;

namespace Tunova.Benchmarks.Charting;

/// <summary>A demo song rendered, stretched to 44.1 kHz and two channels and repeated to four minutes, interleaved.</summary>
public static class FourMinuteRecording
{
    public const int SAMPLE_RATE = 44100;
    public const int CHANNELS = 2;
    public const int SECONDS = 240;

    public static float[] Render()
    {
        var plan = DemoLineup.Tracks.Single(t => t.Key == "starlight-run");
        var options = new DemoCatalogueOptions();
        var (song, _, _) = DemoMusicWriter.Compose(plan, options);
        var mono = new float[Synthesizer.Length(song)];
        new Synthesizer(plan.Style, SeededRandom.For(options.Seed, "noise/" + plan.Key)).Render(song, mono, ArrayPool<float>.Shared);
        var recording = new float[SECONDS * SAMPLE_RATE * CHANNELS];
        for (var frame = 0; frame < SECONDS * SAMPLE_RATE; frame++)
        {
            // Frames run up to 10,583,999, so the product needs a long to avoid overflow. The
            // modulo returns to the song's start once its end is passed.
            var sample = mono[(int)((long)frame * Synthesizer.SAMPLE_RATE / SAMPLE_RATE % mono.Length)];
            recording[frame * CHANNELS] = sample;
            recording[frame * CHANNELS + 1] = sample;
        }
        return recording;
    }
}
