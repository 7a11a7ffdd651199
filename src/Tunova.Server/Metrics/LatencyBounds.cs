namespace Tunova.Server.Metrics;

/// <summary>
/// The latency buckets shared by the exported histograms and the console's samples, so that a percentile read from
/// either falls in the same bucket.
/// </summary>
public static class LatencyBounds
{
    /// <summary>Upper bounds in seconds; a last, open bucket holds the rest.</summary>
    public static readonly IReadOnlyList<double> Seconds =
        [0.001, 0.002, 0.005, 0.01, 0.02, 0.05, 0.1, 0.2, 0.5, 1, 2, 5, 10];

    /// <summary>The bucket of <paramref name="seconds"/>: 0 … <see cref="Seconds"/>.Count.</summary>
    public static int BucketOf(double seconds)
    {
        for (var i = 0; i < Seconds.Count; i++)
            if (seconds <= Seconds[i]) return i;
        return Seconds.Count;
    }

    /// <summary>
    /// The latency in seconds below which <paramref name="quantile"/> of the counted requests fall, interpolated in its
    /// bucket; null without requests. The open bucket answers its lower bound.
    /// </summary>
    public static double? Quantile(IReadOnlyList<long> counts, double quantile)
    {
        var total = counts.Sum();
        if (total == 0) return null;
        var rank = quantile * total;
        long below = 0;
        for (var i = 0; i < counts.Count; i++)
        {
            if (counts[i] > 0 && below + counts[i] >= rank)
            {
                if (i >= Seconds.Count) return Seconds[^1];
                var low = i == 0 ? 0 : Seconds[i - 1];
                return low + (Seconds[i] - low) * Math.Clamp((rank - below) / counts[i], 0, 1);
            }
            below += counts[i];
        }
        return Seconds[^1];
    }
}
