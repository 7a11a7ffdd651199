namespace Tunova.Server.Tests.Charting.Midi;

/// <summary>The usual measures of onset and beat finding: events matched one to one within a tolerance.</summary>
public static class MusicMeasures
{
    /// <summary>Precision, recall and F-measure of <paramref name="found"/> against <paramref name="truth"/> (both ascending).</summary>
    public static (double Precision, double Recall, double F) Score(IReadOnlyList<double> truth, IReadOnlyList<double> found, double tolerance)
    {
        var used = new bool[truth.Count];
        var hits = 0;
        var j = 0;
        foreach (var time in found)
        {
            while (j < truth.Count && truth[j] < time - tolerance)
            {
                j++;
            }

            // The nearest unmatched truth within the tolerance, so a near miss does not take a neighbour's match.
            var best = -1;
            for (var k = j; k < truth.Count && truth[k] <= time + tolerance; k++)
            {
                if (!used[k] && (best < 0 || Math.Abs(truth[k] - time) < Math.Abs(truth[best] - time)))
                {
                    best = k;
                }
            }

            if (best >= 0)
            {
                used[best] = true;
                hits++;
            }
        }

        var precision = found.Count == 0 ? 0 : hits / (double)found.Count;
        var recall = truth.Count == 0 ? 0 : hits / (double)truth.Count;
        return (precision, recall, precision + recall == 0 ? 0 : 2 * precision * recall / (precision + recall));
    }

    /// <summary>The median of some figures.</summary>
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
