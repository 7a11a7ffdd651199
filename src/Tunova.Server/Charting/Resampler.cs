using System.Numerics;

namespace Tunova.Server.Charting;

/// <summary>
/// Changes the sample rate of a mono signal as it streams, by a windowed-sinc filter tabled at a fixed number of
/// phases: the analysis then costs the same at 48 or 96 kHz as at 22.05 kHz. The filter cuts at 95 % of the lower
/// rate's half, so nothing above the new rate folds back. Holds the filter's span of input and one output block.
/// </summary>
public sealed class Resampler
{
    private const int ZERO_CROSSINGS = 6;
    private const int PHASES = 256;
    private const double PASS = 0.95;

    private readonly long inputRate;
    private readonly long outputRate;
    private readonly int reach;
    private readonly int taps;
    private readonly float[] table;
    private float[] input = new float[8192];
    private float[] output = new float[4096];

    /// <summary>Absolute index of input[0].</summary>
    private long inputStart;

    private int inputCount;
    private long produced;
    private bool finished;

    public Resampler(int inputRate, int outputRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(inputRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(outputRate, 1);
        this.inputRate = inputRate;
        this.outputRate = outputRate;
        if (inputRate == outputRate)
        {
            table = [];
            return;
        }

        // The cut-off in cycles per input sample, as a share of the input's half rate.
        var cutoff = PASS * Math.Min(1.0, outputRate / (double)inputRate);
        reach = (int)Math.Ceiling(ZERO_CROSSINGS / cutoff);
        taps = 2 * reach;
        table = new float[(PHASES + 1) * taps];
        for (var phase = 0; phase <= PHASES; phase++)
        {
            var fraction = phase / (double)PHASES;
            var sum = 0.0;
            for (var tap = 0; tap < taps; tap++)
            {
                // Tap k weighs input sample floor(t) + k - reach + 1, at distance x from t.
                var x = tap - reach + 1 - fraction;
                var value = cutoff * Sinc(cutoff * x) * Blackman(x / (reach + 1.0));
                table[phase * taps + tap] = (float)value;
                sum += value;
            }

            for (var tap = 0; tap < taps; tap++)
            {
                table[phase * taps + tap] /= (float)sum;
            }
        }

        // Silence before the start, so the first filters reach back into it.
        inputStart = -reach;
        inputCount = reach;
    }

    /// <summary>Feeds the next input samples; answers the output they complete, valid until the next call.</summary>
    public ReadOnlySpan<float> Push(ReadOnlySpan<float> samples)
    {
        if (finished)
        {
            throw new InvalidOperationException("The resampler has finished.");
        }

        if (table.Length == 0)
        {
            return samples;
        }

        Append(samples);
        return Produce(inputStart + inputCount);
    }

    /// <summary>The output still owed for the input fed so far, as if silence followed it.</summary>
    public ReadOnlySpan<float> Finish()
    {
        if (finished)
        {
            return [];
        }

        finished = true;
        if (table.Length == 0)
        {
            return [];
        }

        var end = inputStart + inputCount;
        Append(new float[reach + 1]);
        var last = (end * outputRate + inputRate - 1) / inputRate;
        return Produce(inputStart + inputCount, last);
    }

    private void Append(ReadOnlySpan<float> samples)
    {
        // Keep only what the next output sample's filter reaches back to.
        var keepFrom = Math.Max(inputStart, produced * inputRate / outputRate - reach);
        var drop = (int)(keepFrom - inputStart);
        if (drop > 0)
        {
            input.AsSpan(drop, inputCount - drop).CopyTo(input);
            inputCount -= drop;
            inputStart = keepFrom;
        }

        if (inputCount + samples.Length > input.Length)
        {
            Array.Resize(ref input, Math.Max(input.Length * 2, inputCount + samples.Length));
        }

        samples.CopyTo(input.AsSpan(inputCount));
        inputCount += samples.Length;
    }

    /// <summary>Writes every output sample whose filter lies within the input held, up to <paramref name="limit"/> samples in all.</summary>
    private ReadOnlySpan<float> Produce(long available, long limit = long.MaxValue)
    {
        var count = 0;
        while (produced < limit)
        {
            var position = produced * inputRate;
            var whole = position / outputRate;
            if (whole + reach >= available)
            {
                break;
            }

            var phase = (int)((position % outputRate * PHASES + outputRate / 2) / outputRate);
            var first = (int)(whole - reach + 1 - inputStart);
            var sum = Dot(table.AsSpan(phase * taps, taps), input.AsSpan(first, taps));

            if (count == output.Length)
            {
                Array.Resize(ref output, output.Length * 2);
            }

            output[count++] = sum;
            produced++;
        }

        return output.AsSpan(0, count);
    }

    private static float Dot(ReadOnlySpan<float> weights, ReadOnlySpan<float> samples)
    {
        var sums = Vector<float>.Zero;
        var i = 0;
        for (; i <= weights.Length - Vector<float>.Count; i += Vector<float>.Count)
        {
            sums += new Vector<float>(weights[i..]) * new Vector<float>(samples[i..]);
        }

        var sum = Vector.Sum(sums);
        for (; i < weights.Length; i++)
        {
            sum += weights[i] * samples[i];
        }

        return sum;
    }

    private static double Sinc(double x) => x == 0 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);

    /// <summary>The Blackman window at -1..1, zero outside.</summary>
    private static double Blackman(double x) => Math.Abs(x) >= 1 ? 0 : 0.42 + 0.5 * Math.Cos(Math.PI * x) + 0.08 * Math.Cos(2 * Math.PI * x);
}
