namespace Tunova.Server.Charting;

/// <summary>
/// The discrete Fourier transform of real samples, in single precision: the samples are packed as a complex signal of
/// half the length, transformed, and the two halves' spectra pulled apart, so it costs about half of a complex
/// transform of the same length. One instance per size, not thread-safe: it keeps its working arrays.
/// </summary>
public sealed class RealFft
{
    private readonly int half;
    private readonly int[] reversed;
    private readonly float[] cos;
    private readonly float[] sin;
    private readonly float[] splitCos;
    private readonly float[] splitSin;
    private readonly float[] re;
    private readonly float[] im;

    /// <param name="size">Samples per transform: a power of two, 4 or more.</param>
    public RealFft(int size)
    {
        if (size < 4 || (size & (size - 1)) != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "The size must be a power of two, 4 or more.");
        }

        Size = size;
        half = size / 2;
        re = new float[half];
        im = new float[half];
        reversed = new int[half];
        var bits = System.Numerics.BitOperations.Log2((uint)half);
        for (var i = 0; i < half; i++)
        {
            var r = 0;
            for (var b = 0; b < bits; b++)
            {
                r |= ((i >> b) & 1) << (bits - 1 - b);
            }

            reversed[i] = r;
        }

        cos = new float[Math.Max(1, half / 2)];
        sin = new float[cos.Length];
        for (var k = 0; k < cos.Length; k++)
        {
            cos[k] = (float)Math.Cos(2 * Math.PI * k / half);
            sin[k] = (float)Math.Sin(2 * Math.PI * k / half);
        }

        splitCos = new float[half + 1];
        splitSin = new float[half + 1];
        for (var k = 0; k <= half; k++)
        {
            splitCos[k] = (float)Math.Cos(2 * Math.PI * k / size);
            splitSin[k] = (float)Math.Sin(2 * Math.PI * k / size);
        }
    }

    /// <summary>Samples per transform.</summary>
    public int Size { get; }

    /// <summary>Bins of the spectrum: from 0 Hz to half the sample rate, both included.</summary>
    public int Bins => half + 1;

    /// <summary>Transforms <see cref="Size"/> samples into the <see cref="Bins"/> complex bins of their spectrum (unscaled).</summary>
    public void Forward(ReadOnlySpan<float> samples, Span<float> real, Span<float> imaginary)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(samples.Length, Size);
        ArgumentOutOfRangeException.ThrowIfLessThan(real.Length, Bins);
        ArgumentOutOfRangeException.ThrowIfLessThan(imaginary.Length, Bins);
        for (var i = 0; i < half; i++)
        {
            var j = reversed[i];
            re[j] = samples[2 * i];
            im[j] = samples[2 * i + 1];
        }

        Transform();

        // Even samples' spectrum E and odd samples' O from the packed one; the whole is E + e^(-2πik/N)·O.
        for (var k = 0; k <= half; k++)
        {
            var a = k % half;
            var b = (half - k) % half;
            var evenRe = 0.5f * (re[a] + re[b]);
            var evenIm = 0.5f * (im[a] - im[b]);
            var oddRe = 0.5f * (im[a] + im[b]);
            var oddIm = -0.5f * (re[a] - re[b]);
            var c = splitCos[k];
            var s = splitSin[k];
            real[k] = evenRe + c * oddRe + s * oddIm;
            imaginary[k] = evenIm + c * oddIm - s * oddRe;
        }
    }

    /// <summary>The in-place radix-2 transform of the packed signal, already in bit-reversed order.</summary>
    private void Transform()
    {
        for (var length = 2; length <= half; length <<= 1)
        {
            var step = half / length;
            var span = length / 2;
            for (var start = 0; start < half; start += length)
            {
                for (var j = 0; j < span; j++)
                {
                    var wr = cos[j * step];
                    var wi = -sin[j * step];
                    var top = start + j;
                    var bottom = top + span;
                    var vr = re[bottom] * wr - im[bottom] * wi;
                    var vi = re[bottom] * wi + im[bottom] * wr;
                    re[bottom] = re[top] - vr;
                    im[bottom] = im[top] - vi;
                    re[top] += vr;
                    im[top] += vi;
                }
            }
        }
    }
}
