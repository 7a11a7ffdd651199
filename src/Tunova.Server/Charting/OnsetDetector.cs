using System.Numerics;
using Tunova.Audio;

namespace Tunova.Server.Charting;

/// <summary>
/// Finds where sounds start by spectral flux: the rise of the log-compressed magnitude spectrum from one short
/// frame to the next, summed over the frequency bins, then picked where it peaks above its own neighbourhood.
/// Samples are pushed in blocks as they are decoded, and only one value per frame is kept, so a whole song costs
/// a few hundred kilobytes, not its audio.
/// </summary>
public sealed class OnsetDetector
{
    /// <summary>About this many frames a second: fine enough for the ±50 ms a player can feel.</summary>
    public const int FRAMES_PER_SECOND = 200;

    private const double WINDOW_SECONDS = 0.046;
    private const double COMPRESSION = 100;
    private const double PEAK_SPAN_SECONDS = 0.03;
    private const double MEAN_SPAN_SECONDS = 0.1;
    private const double MIN_GAP_SECONDS = 0.045;
    private const double RELATIVE_FLOOR = 0.03;
    private const double LOW_BAND_HZ = 100;

    private readonly int sampleRate;
    private readonly int window;
    private readonly int hop;
    private readonly float[] ring;
    private readonly double[] hann;
    private readonly Complex[] spectrum;
    private double[] previous;
    private double[] current;
    private readonly List<float> flux = [];
    private readonly List<float> energy = [];
    private readonly List<float> lowFlux = [];
    private readonly int lowBins;
    private long pushed;
    private long nextFrameEnd;

    public OnsetDetector(int sampleRate)
    {
        // The window grows with the rate: a rate outside the decoders' limits must never size one.
        if (sampleRate is < AudioLimits.MIN_SAMPLE_RATE or > AudioLimits.MAX_SAMPLE_RATE)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate outside the decoders' limits.");
        }

        this.sampleRate = sampleRate;
        window = (int)BitOperations.RoundUpToPowerOf2((uint)(WINDOW_SECONDS * sampleRate));
        hop = sampleRate / FRAMES_PER_SECOND;
        ring = new float[window];
        hann = new double[window];
        for (var i = 0; i < window; i++)
        {
            hann[i] = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (window - 1));
        }

        spectrum = new Complex[window];
        previous = new double[window / 2];
        current = new double[window / 2];
        lowBins = Math.Max(2, (int)(LOW_BAND_HZ * window / sampleRate));
        nextFrameEnd = window;
    }

    /// <summary>Seconds of audio pushed so far.</summary>
    public double Seconds => pushed / (double)sampleRate;

    /// <summary>The flux envelope so far, one value per frame; <see cref="FrameSeconds"/> tells a frame's time.</summary>
    public IReadOnlyList<float> Flux => flux;

    /// <summary>The mean square of each frame, for telling held sounds from short ones.</summary>
    public IReadOnlyList<float> Energy => energy;

    /// <summary>Feeds the next mono samples of the track.</summary>
    public void Push(ReadOnlySpan<float> samples)
    {
        foreach (var sample in samples)
        {
            ring[pushed % window] = sample;
            pushed++;
            if (pushed == nextFrameEnd)
            {
                AnalyseFrame();
                nextFrameEnd += hop;
            }
        }
    }

    /// <summary>The onsets of everything pushed, ascending by time.</summary>
    public IReadOnlyList<Onset> Onsets()
    {
        var found = new List<(int Frame, float Value)>();
        var peakSpan = Frames(PEAK_SPAN_SECONDS);
        var meanSpan = Frames(MEAN_SPAN_SECONDS);
        var minGap = Frames(MIN_GAP_SECONDS);
        var loudest = flux.Count == 0 ? 0 : flux.Max();
        if (loudest <= 0)
        {
            return [];
        }

        var floor = loudest * RELATIVE_FLOOR;
        for (var i = 1; i < flux.Count; i++)
        {
            var value = flux[i];
            if (value < floor || !IsLocalPeak(i, peakSpan) || value < 1.15 * LocalMean(i, meanSpan))
            {
                continue;
            }

            if (found.Count > 0 && i - found[^1].Frame < minGap)
            {
                if (value > found[^1].Value)
                {
                    found[^1] = (i, value);
                }

                continue;
            }

            found.Add((i, value));
        }

        // A lone rise at the very start, or a flat envelope, peaks nowhere.
        if (found.Count == 0)
        {
            return [];
        }

        var strongest = found.Max(f => f.Value);
        var lowest = Math.Max(1e-9f, found.Max(f => LowAt(f.Frame)));
        return found.Select(f => new Onset(FrameSeconds(f.Frame), f.Value / strongest, Sustain(f.Frame), LowAt(f.Frame) / lowest)).ToList();
    }

    /// <summary>The time a frame's flux stands for: a rise shows once a sound fills the newer part of the window.</summary>
    public double FrameSeconds(int frame) => ((double)frame * hop + window * 0.75) / sampleRate;

    private void AnalyseFrame()
    {
        var start = pushed - window;
        var sumSquares = 0.0;
        for (var i = 0; i < window; i++)
        {
            var sample = ring[(start + i) % window];
            sumSquares += sample * sample;
            spectrum[i] = new Complex(sample * hann[i], 0);
        }

        FftSharp.FFT.Forward(spectrum.AsSpan());
        for (var bin = 0; bin < current.Length; bin++)
        {
            current[bin] = Math.Log(1 + COMPRESSION * spectrum[bin].Magnitude);
        }

        var rise = 0.0;
        var lowRise = 0.0;
        if (flux.Count > 0)
        {
            for (var bin = 1; bin < current.Length - 1; bin++)
            {
                // Comparing with the louder of the previous frame's neighbouring bins keeps vibrato from looking like new notes.
                var before = Math.Max(previous[bin], Math.Max(previous[bin - 1], previous[bin + 1]));
                if (current[bin] > before)
                {
                    rise += current[bin] - before;
                    if (bin < lowBins)
                    {
                        lowRise += current[bin] - before;
                    }
                }
            }
        }

        (previous, current) = (current, previous);
        flux.Add((float)rise);
        lowFlux.Add((float)lowRise);
        energy.Add((float)(sumSquares / window));
    }

    /// <summary>The low band's rise at an onset, over the frames around it: a kick's low end rises a little later than its click.</summary>
    private float LowAt(int frame)
    {
        var most = 0f;
        for (var i = Math.Max(0, frame - 1); i <= Math.Min(lowFlux.Count - 1, frame + 2); i++)
        {
            most = Math.Max(most, lowFlux[i]);
        }

        return most;
    }

    private bool IsLocalPeak(int frame, int span)
    {
        var value = flux[frame];
        for (var i = Math.Max(0, frame - span); i <= Math.Min(flux.Count - 1, frame + span); i++)
        {
            if (flux[i] > value || (flux[i] == value && i < frame))
            {
                return false;
            }
        }

        return true;
    }

    private double LocalMean(int frame, int span)
    {
        var sum = 0.0;
        var count = 0;
        for (var i = Math.Max(0, frame - span); i <= Math.Min(flux.Count - 1, frame + span); i++)
        {
            sum += flux[i];
            count++;
        }

        return sum / count;
    }

    /// <summary>Seconds until the energy after an onset falls below half its peak.</summary>
    private double Sustain(int frame)
    {
        var end = Math.Min(energy.Count, frame + Frames(4.0));
        var peak = 0f;
        var peakFrame = frame;
        for (var i = frame; i < Math.Min(end, frame + Frames(0.06)); i++)
        {
            if (energy[i] > peak)
            {
                peak = energy[i];
                peakFrame = i;
            }
        }

        var last = peakFrame;
        while (last + 1 < end && energy[last + 1] >= peak * 0.5f && flux[last + 1] < flux[frame] * 0.6f)
        {
            last++;
        }

        return (last - frame) * hop / (double)sampleRate;
    }

    private int Frames(double seconds) => Math.Max(1, (int)Math.Round(seconds * sampleRate / hop));
}
