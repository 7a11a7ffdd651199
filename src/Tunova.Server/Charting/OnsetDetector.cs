using Tunova.Audio;

namespace Tunova.Server.Charting;

/// <summary>
/// Finds where sounds start by spectral flux: the rise of the log-compressed magnitude spectrum from one short
/// frame to the next, summed over the frequency bins, then picked where it peaks clearly above the local noise
/// floor. The audio is brought to <see cref="ANALYSIS_RATE"/> and to one loudness first, so the onsets and their
/// number do not depend on the file's rate, gain or bit depth. Samples are pushed in blocks as they are decoded;
/// the stages hold a few seconds of audio and one value per frame is kept, so a whole song costs a few hundred
/// kilobytes, not its audio.
/// </summary>
public sealed class OnsetDetector
{
    /// <summary>About this many frames a second: fine enough for the ±50 ms a player can feel.</summary>
    public const int FRAMES_PER_SECOND = 200;

    /// <summary>Samples per second the spectrum is taken at, whatever the file's rate: the band music's onsets are heard in.</summary>
    public const int ANALYSIS_RATE = 22050;

    /// <summary>Samples per spectrum: 46 ms at the analysis rate.</summary>
    private const int WINDOW = 1024;

    /// <summary>
    /// How far the log compression reaches below a loud bin: a bin this many times weaker than a full-scale sine's
    /// barely counts, so hiss and 8-bit grain under the music do not add up to onsets.
    /// </summary>
    private const float COMPRESSION = 1000;

    private const double PEAK_SPAN_SECONDS = 0.03;
    private const double FLOOR_SPAN_SECONDS = 0.5;
    private const double MIN_GAP_SECONDS = 0.045;
    private const double LOW_BAND_HZ = 100;

    /// <summary>For this long after an onset, a rise under <see cref="MASK_SHARE"/> of it is not another.</summary>
    private const double MASK_SECONDS = 0.1;

    private const float MASK_SHARE = 0.4f;

    /// <summary>An onset's flux stands this many times above the local median of the flux around it…</summary>
    private const float FLOOR_FACTOR = 1.6f;

    /// <summary>…and above it by this much: a steady tone or noise, normalised, never rises this far from one frame to the next.</summary>
    private const float FLOOR_MARGIN = 2.5f;

    /// <summary>Onsets are weighed against the one this share of the way up their order: the strong beats of the track.</summary>
    private const double STRONG_SHARE = 0.95;

    /// <summary>Onsets weaker than this share of the strong ones are the tails and clicks of louder sounds.</summary>
    private const float RELATIVE_FLOOR = 0.06f;

    private readonly int sampleRate;
    private readonly int hop;
    private readonly Resampler resampler;
    private readonly LoudnessNormaliser normaliser;
    private readonly SampleSink analyse;
    private readonly RealFft fft = new(WINDOW);
    private readonly float[] ring = new float[WINDOW];
    private readonly float[] hann = new float[WINDOW];
    private readonly float[] frame = new float[WINDOW];
    private readonly float[] real;
    private readonly float[] imaginary;
    private readonly float magnitudeScale;
    private float[] previous;
    private float[] current;
    private readonly List<float> flux = [];
    private readonly List<float> energy = [];
    private readonly List<float> lowFlux = [];
    private readonly int lowBins;
    private long received;
    private long analysed;
    private long nextFrameEnd = WINDOW;
    private bool finished;

    public OnsetDetector(int sampleRate)
    {
        // The resampler's filter grows with the rate: a rate outside the decoders' limits must never size one.
        if (sampleRate is < AudioLimits.MIN_SAMPLE_RATE or > AudioLimits.MAX_SAMPLE_RATE)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate outside the decoders' limits.");
        }

        this.sampleRate = sampleRate;
        hop = ANALYSIS_RATE / FRAMES_PER_SECOND;
        resampler = new Resampler(sampleRate, ANALYSIS_RATE);
        normaliser = new LoudnessNormaliser(ANALYSIS_RATE);
        analyse = Analyse;
        var sum = 0.0;
        for (var i = 0; i < WINDOW; i++)
        {
            hann[i] = (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (WINDOW - 1)));
            sum += hann[i];
        }

        // A sine of amplitude a shows as a in its bin.
        magnitudeScale = (float)(2 / sum);
        real = new float[fft.Bins];
        imaginary = new float[fft.Bins];
        previous = new float[fft.Bins];
        current = new float[fft.Bins];
        lowBins = Math.Max(2, (int)(LOW_BAND_HZ * WINDOW / ANALYSIS_RATE));
    }

    /// <summary>Seconds of audio pushed so far.</summary>
    public double Seconds => received / (double)sampleRate;

    /// <summary>The flux envelope of everything pushed, one value per frame; <see cref="FrameSeconds"/> tells a frame's time. Reading it ends the pushing.</summary>
    public IReadOnlyList<float> Flux
    {
        get
        {
            Finish();
            return flux;
        }
    }

    /// <summary>The mean square of each frame of the normalised audio, for telling held sounds from short ones. Reading it ends the pushing.</summary>
    public IReadOnlyList<float> Energy
    {
        get
        {
            Finish();
            return energy;
        }
    }

    /// <summary>Feeds the next mono samples of the track, at the rate given at construction.</summary>
    public void Push(ReadOnlySpan<float> samples)
    {
        if (finished)
        {
            throw new InvalidOperationException("The onsets have been read; no more audio can be pushed.");
        }

        received += samples.Length;
        normaliser.Push(resampler.Push(samples), analyse);
    }

    /// <summary>The onsets of everything pushed, ascending by time. Reading them ends the pushing.</summary>
    public IReadOnlyList<Onset> Onsets()
    {
        Finish();
        var found = new List<(int Frame, float Value)>();
        var peakSpan = Frames(PEAK_SPAN_SECONDS);
        var minGap = Frames(MIN_GAP_SECONDS);
        var maskSpan = Frames(MASK_SECONDS);
        var floor = new LocalMedian(flux, Frames(FLOOR_SPAN_SECONDS));
        for (var i = 1; i < flux.Count; i++)
        {
            var value = flux[i];
            var level = floor.At(i);
            if (value < FLOOR_FACTOR * level + FLOOR_MARGIN || !IsLocalPeak(i, peakSpan))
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

            // A much weaker rise just after a strong one is the same sound still filling the window.
            if (found.Count > 0 && i - found[^1].Frame < maskSpan && value < MASK_SHARE * found[^1].Value)
            {
                continue;
            }

            found.Add((i, value));
        }

        if (found.Count == 0)
        {
            return [];
        }

        // Strengths are against the track's strong onsets, not its single loudest, which after silence can stand far above the rest.
        var strong = found.Select(f => f.Value).Order().ElementAt((int)(STRONG_SHARE * (found.Count - 1)));
        found.RemoveAll(f => f.Value < RELATIVE_FLOOR * strong);
        var lowest = Math.Max(1e-9f, found.Max(f => LowAt(f.Frame)));
        return found.Select(f => new Onset(FrameSeconds(f.Frame), Math.Min(1, f.Value / strong), Sustain(f.Frame), LowAt(f.Frame) / lowest)).ToList();
    }

    /// <summary>The time a frame's flux stands for: a rise shows once a sound fills the newer part of the window.</summary>
    public double FrameSeconds(int frame) => ((double)frame * hop + WINDOW * 0.75) / ANALYSIS_RATE;

    private void Finish()
    {
        if (finished)
        {
            return;
        }

        finished = true;
        normaliser.Push(resampler.Finish(), analyse);
        normaliser.Finish(analyse);
    }

    private void Analyse(ReadOnlySpan<float> samples)
    {
        foreach (var sample in samples)
        {
            ring[analysed & (WINDOW - 1)] = sample;
            analysed++;
            if (analysed == nextFrameEnd)
            {
                AnalyseFrame();
                nextFrameEnd += hop;
            }
        }
    }

    private void AnalyseFrame()
    {
        var start = analysed - WINDOW;
        var sumSquares = 0f;
        for (var i = 0; i < WINDOW; i++)
        {
            var sample = ring[(start + i) & (WINDOW - 1)];
            sumSquares += sample * sample;
            frame[i] = sample * hann[i];
        }

        fft.Forward(frame, real, imaginary);
        var scale = magnitudeScale * COMPRESSION;
        for (var bin = 0; bin < current.Length; bin++)
        {
            current[bin] = MathF.Log(1 + scale * MathF.Sqrt(real[bin] * real[bin] + imaginary[bin] * imaginary[bin]));
        }

        var rise = 0f;
        var lowRise = 0f;
        if (flux.Count > 0)
        {
            for (var bin = 1; bin < current.Length - 1; bin++)
            {
                // Comparing with the louder of the previous frame's neighbouring bins keeps vibrato from looking like new notes.
                var before = MathF.Max(previous[bin], MathF.Max(previous[bin - 1], previous[bin + 1]));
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
        flux.Add(rise);
        lowFlux.Add(lowRise);
        energy.Add(sumSquares / WINDOW);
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

        return (last - frame) * hop / (double)ANALYSIS_RATE;
    }

    private int Frames(double seconds) => Math.Max(1, (int)Math.Round(seconds * ANALYSIS_RATE / hop));
}
