using System.Numerics;

namespace Tunova.EndToEnd.Tests.Timing;

/// <summary>Finds where a piece of a track is heard in a recording: the lag of the greatest normalised cross-correlation, by FFT.</summary>
internal static class Correlation
{
    /// <summary>
    /// The first sample of <paramref name="piece"/> lines up with sample (<paramref name="from"/> + lag) of the
    /// recording, for the lag in 0 .. <paramref name="count"/> − piece length that matches best; and how well (1 is
    /// the same sound, louder or softer).
    /// </summary>
    public static (int Index, double Score) Find(float[] recording, int from, int count, ReadOnlySpan<float> piece)
    {
        from = Math.Max(0, from);
        count = Math.Min(count, recording.Length - from);
        var lags = count - piece.Length + 1;
        if (lags <= 0) return (-1, 0);
        var size = 1;
        while (size < count + piece.Length) size *= 2;
        var a = new Complex[size];
        var b = new Complex[size];
        for (var i = 0; i < count; i++) a[i] = recording[from + i];
        for (var i = 0; i < piece.Length; i++) b[i] = piece[i];
        Transform(a, false);
        Transform(b, false);
        for (var i = 0; i < size; i++) a[i] *= Complex.Conjugate(b[i]);
        Transform(a, true);

        double pieceEnergy = 0;
        foreach (var s in piece) pieceEnergy += s * s;
        double windowEnergy = 0;
        for (var i = 0; i < piece.Length; i++) windowEnergy += recording[from + i] * recording[from + i];
        var best = (Index: -1, Score: double.NegativeInfinity);
        for (var lag = 0; lag < lags; lag++)
        {
            if (lag > 0)
            {
                var gone = recording[from + lag - 1];
                var come = recording[from + lag + piece.Length - 1];
                windowEnergy += come * come - gone * gone;
            }
            var score = a[lag].Real / size / Math.Sqrt(Math.Max(windowEnergy, 1e-12) * pieceEnergy);
            if (score > best.Score) best = (from + lag, score);
        }
        return best;
    }

    // An in-place radix-2 FFT; the inverse is unscaled.
    private static void Transform(Complex[] x, bool inverse)
    {
        var n = x.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (x[i], x[j]) = (x[j], x[i]);
        }
        for (var length = 2; length <= n; length <<= 1)
        {
            var angle = 2 * Math.PI / length * (inverse ? 1 : -1);
            var step = new Complex(Math.Cos(angle), Math.Sin(angle));
            for (var i = 0; i < n; i += length)
            {
                var w = Complex.One;
                for (var k = 0; k < length / 2; k++)
                {
                    var u = x[i + k];
                    var v = x[i + k + length / 2] * w;
                    x[i + k] = u + v;
                    x[i + k + length / 2] = u - v;
                    w *= step;
                }
            }
        }
    }
}
