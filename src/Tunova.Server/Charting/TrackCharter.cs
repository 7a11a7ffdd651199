using Tunova.Server.Demo.Charts;
using Tunova.Server.Demo.Music;

namespace Tunova.Server.Charting;

/// <summary>
/// Charts a recording as its samples arrive: each block is mixed to mono and fed to the onset detector, so the
/// analysis holds a few seconds of audio at the detector's own rate and one value per 5 ms frame, never the recording. <see cref="Finish"/> finds the tempo and
/// writes the three charts.
/// </summary>
public sealed class TrackCharter
{
    /// <summary>
    /// The shortest recording charted: the tempo needs half its 12-second window, and notes start 2 s in and end
    /// 1 s before the audio does; rounded up so a few bars of notes remain.
    /// </summary>
    public const int MIN_SECONDS = 10;

    private readonly int channels;
    private readonly OnsetDetector detector;
    private float[] mono = new float[4096];

    public TrackCharter(int sampleRate, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        this.channels = channels;
        detector = new OnsetDetector(sampleRate);
    }

    /// <summary>Seconds of audio pushed so far.</summary>
    public double Seconds => detector.Seconds;

    /// <summary>Feeds interleaved samples, whole frames of every channel.</summary>
    public void Push(ReadOnlySpan<float> interleaved)
    {
        var frames = interleaved.Length / channels;
        if (mono.Length < frames)
        {
            mono = new float[frames];
        }

        for (var frame = 0; frame < frames; frame++)
        {
            var sum = 0f;
            for (var channel = 0; channel < channels; channel++)
            {
                sum += interleaved[frame * channels + channel];
            }

            mono[frame] = sum / channels;
        }

        detector.Push(mono.AsSpan(0, frames));
    }

    /// <summary>The tempo and charts of everything pushed; no charts when the recording has too few onsets to have a beat.</summary>
    public ChartedTrack Finish()
    {
        var onsets = detector.Onsets();
        var tempo = TempoEstimator.Estimate(onsets, Seconds);
        var charts = tempo.Count == 0 || Seconds < MIN_SECONDS ? [] : ChartMaker.MakeAll(onsets, tempo, Seconds);
        return new ChartedTrack(Seconds, onsets, tempo, charts);
    }
}
