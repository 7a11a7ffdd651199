namespace Tunova.Server.Charting;

/// <summary>
/// Follows the tempo through a song: every few seconds a window of onsets scores each tempo by how strongly the
/// onsets repeat at its beat, and a path through the windows (Viterbi) keeps the best-scoring tempo of each window
/// unless changing it costs more than it gains, so a fill does not break a steady tempo but a new section does.
/// </summary>
public static class TempoTracker
{
    private const double WINDOW_SECONDS = 8;
    private const double STEP_SECONDS = 2;
    private const double BPM_STEP = 1.005;
    private const double BIN_SECONDS = 0.005;

    /// <summary>What a change of tempo between windows costs, in the log of a window's score against its best.</summary>
    private const double CHANGE_COST = 0.7;

    /// <summary>Neighbouring tempo steps are one tempo, drifting within the tracker's resolution.</summary>
    private const double SAME_TEMPO = 0.025;

    private const double LEVEL_CHANGE_COST = 4 * CHANGE_COST;

    private const double FELT_CENTRE_BPM = 120;

    /// <summary>
    /// The shortest span kept as a tempo of its own: one or two windows that stray (a fill, the thin last bars of a
    /// fade) are the tempo around them, not a section.
    /// </summary>
    private const double MIN_SPAN_SECONDS = 6;

    /// <summary>A window with fewer onsets than this (a fade, a pause) says nothing of the tempo.</summary>
    private const int MIN_ONSETS = 8;

    private static readonly double[] SimpleRatios = [0.5, 2.0 / 3, 0.75, 4.0 / 3, 1.5, 2];

    /// <summary>Spans of the song with one tempo each and that tempo roughly, from its start to its end.</summary>
    public static List<(double From, double To, double Bpm)> Spans(IReadOnlyList<Onset> onsets, double lengthSeconds)
    {
        var tempos = new List<double>();
        for (var bpm = TempoEstimator.MIN_BPM; bpm < TempoEstimator.MAX_BPM; bpm *= BPM_STEP)
        {
            tempos.Add(bpm);
        }

        var starts = new List<double>();
        for (var from = 0.0; starts.Count == 0 || from + WINDOW_SECONDS <= lengthSeconds + STEP_SECONDS / 2; from += STEP_SECONDS)
        {
            starts.Add(from);
        }

        var path = Path(tempos, starts.Select(from => Scores(onsets, from, from + WINDOW_SECONDS, tempos)).ToList());
        var spans = new List<(double From, double To, double Bpm)>();
        for (var w = 0; w < starts.Count; w++)
        {
            var bpm = tempos[path[w]];
            if (spans.Count > 0 && Math.Abs(bpm / spans[^1].Bpm - 1) < SAME_TEMPO)
            {
                continue;
            }

            // The change lies between the centres of the last window of one tempo and the first of the next.
            var boundary = w == 0 ? 0 : starts[w] + WINDOW_SECONDS / 2 - STEP_SECONDS / 2;
            if (spans.Count > 0)
            {
                spans[^1] = (spans[^1].From, boundary, spans[^1].Bpm);
            }

            spans.Add((boundary, lengthSeconds, bpm));
        }

        return WithoutShortSpans(spans);
    }

    /// <summary>Each span shorter than <see cref="MIN_SPAN_SECONDS"/> joins the span before it (the first joins the next).</summary>
    private static List<(double From, double To, double Bpm)> WithoutShortSpans(List<(double From, double To, double Bpm)> spans)
    {
        var kept = new List<(double From, double To, double Bpm)>();
        foreach (var span in spans)
        {
            if (kept.Count > 0 && kept[^1].To - kept[^1].From < MIN_SPAN_SECONDS && kept.Count == 1)
            {
                kept[^1] = (kept[^1].From, span.To, span.Bpm);
            }
            else if (kept.Count > 0 && (span.To - span.From < MIN_SPAN_SECONDS || Math.Abs(span.Bpm / kept[^1].Bpm - 1) < SAME_TEMPO))
            {
                kept[^1] = (kept[^1].From, span.To, kept[^1].Bpm);
            }
            else
            {
                kept.Add(span);
            }
        }

        return kept;
    }

    /// <summary>The log of each tempo's score in a window against the window's best; all zero for a window without onsets.</summary>
    private static double[] Scores(IReadOnlyList<Onset> onsets, double from, double to, List<double> tempos)
    {
        var bins = (int)Math.Ceiling((to - from) / BIN_SECONDS) + 1;
        var train = new double[bins];
        foreach (var onset in onsets)
        {
            if (onset.Seconds >= from && onset.Seconds < to)
            {
                var bin = (int)((onset.Seconds - from) / BIN_SECONDS);
                train[bin] += onset.Strength;
                if (bin + 1 < bins)
                {
                    train[bin + 1] += onset.Strength * 0.5;
                }

                if (bin > 0)
                {
                    train[bin - 1] += onset.Strength * 0.5;
                }
            }
        }

        var scores = new double[tempos.Count];
        if (onsets.Count(o => o.Seconds >= from && o.Seconds < to) < MIN_ONSETS)
        {
            return scores;
        }

        for (var i = 0; i < tempos.Count; i++)
        {
            var lag = 60 / tempos[i] / BIN_SECONDS;
            // Two, three and four beats apart count too: a bar's pattern (of three or four beats) repeats there, its off-beats do not.
            for (var multiple = 1; multiple <= 4; multiple++)
            {
                scores[i] += Correlation(train, lag * multiple) / multiple;
            }

            // Weighted towards a walking pace, so the felt beat wins over its half and double.
            var octaves = Math.Log2(tempos[i] / FELT_CENTRE_BPM);
            scores[i] *= Math.Exp(-octaves * octaves / 2);
        }

        var best = scores.Max();
        return best <= 0 ? new double[tempos.Count] : scores.Select(s => Math.Log(s / best + 1e-3)).ToArray();
    }

    private static double Correlation(double[] train, double lag)
    {
        var whole = (int)lag;
        var part = lag - whole;
        var sum = 0.0;
        for (var i = 0; i + whole + 1 < train.Length; i++)
        {
            if (train[i] != 0)
            {
                sum += train[i] * (train[i + whole] * (1 - part) + train[i + whole + 1] * part);
            }
        }

        return sum;
    }

    /// <summary>
    /// The tempo index of each window on the best path, where a step to a neighbouring tempo is free and any other
    /// change costs <see cref="CHANGE_COST"/>; a change to a simple ratio of the tempo (a half, two thirds) costs more,
    /// as such a change is more often the same beat heard at another level than a new tempo.
    /// </summary>
    private static int[] Path(List<double> tempos, List<double[]> scores)
    {
        var count = tempos.Count;
        var cost = new double[count, count];
        for (var j = 0; j < count; j++)
        {
            for (var k = 0; k < count; k++)
            {
                var ratio = tempos[j] / tempos[k];
                cost[j, k] = Math.Abs(j - k) <= 1 ? 0 : SimpleRatios.Any(r => Math.Abs(ratio / r - 1) < SAME_TEMPO) ? LEVEL_CHANGE_COST : CHANGE_COST;
            }
        }

        var total = (double[])scores[0].Clone();
        var from = new int[scores.Count, count];
        for (var w = 1; w < scores.Count; w++)
        {
            var next = new double[count];
            for (var j = 0; j < count; j++)
            {
                var best = j;
                for (var k = 0; k < count; k++)
                {
                    if (total[k] - cost[j, k] > total[best] - cost[j, best])
                    {
                        best = k;
                    }
                }

                next[j] = total[best] - cost[j, best] + scores[w][j];
                from[w, j] = best;
            }

            total = next;
        }

        var path = new int[scores.Count];
        path[^1] = Array.IndexOf(total, total.Max());
        for (var w = scores.Count - 1; w > 0; w--)
        {
            path[w - 1] = from[w, path[w]];
        }

        return path;
    }
}
