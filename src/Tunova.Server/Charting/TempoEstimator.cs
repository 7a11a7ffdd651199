using System.Numerics;
using Tunova.Server.Demo.Music;

namespace Tunova.Server.Charting;

/// <summary>
/// Finds the tempo and the beat grid from the onsets: the autocorrelation of the onset train, weighted towards the
/// tempos music is usually felt at, picks the beat; the circular mean of the onset phases then sets it to a fraction
/// of a percent and places the first beat. Windows of the song whose tempo differs become tempo changes.
/// </summary>
public static class TempoEstimator
{
    public const double MIN_BPM = 60;
    public const double MAX_BPM = 200;

    private const double WINDOW_SECONDS = 12;

    /// <summary>The shortest recording with a tempo window in it: half a window.</summary>
    public const double MIN_SECONDS = WINDOW_SECONDS / 2;
    private const double WINDOW_STEP_SECONDS = 4;
    private const double SAME_TEMPO = 0.025;
    private const double FINE_STEP = 0.0002;
    private const double FINE_RANGE = 0.04;
    private const double ACF_BIN_SECONDS = 0.005;
    private const double FELT_BPM = 95;

    /// <summary>The tempo changes of the song, each placed on a beat; the first covers the song from its start.</summary>
    public static IReadOnlyList<TempoChange> Estimate(IReadOnlyList<Onset> onsets, double lengthSeconds)
    {
        if (onsets.Count < 8 || lengthSeconds <= MIN_SECONDS)
        {
            return [];
        }

        var segments = Segments(onsets, lengthSeconds);
        for (var i = 1; i < segments.Count; i++)
        {
            var boundary = Boundary(onsets, segments[i - 1], segments[i]);
            segments[i - 1] = (segments[i - 1].From, boundary, segments[i - 1].Bpm);
            segments[i] = (boundary, segments[i].To, segments[i].Bpm);
        }

        for (var i = 0; i < segments.Count; i++)
        {
            var inside = onsets.Where(o => o.Seconds >= segments[i].From && o.Seconds < segments[i].To).ToList();
            var bpm = FeltBeat(inside, segments[i].Bpm);
            if (i > 0)
            {
                // A song that changes tempo rarely halves or doubles it: keep the octave of the tempo before.
                var before = segments[i - 1].Bpm;
                bpm = new[] { bpm / 2, bpm, bpm * 2 }.MinBy(b => Math.Abs(Math.Log2(b / before)));
            }

            segments[i] = (segments[i].From, segments[i].To, bpm);
        }

        var changes = new List<TempoChange>();
        var beat = 0.0;
        foreach (var (from, to, coarse) in segments)
        {
            var inside = onsets.Where(o => o.Seconds >= from && o.Seconds < to).ToList();
            var (bpm, phase) = Refine(inside, coarse);
            var period = 60 / bpm;
            var first = phase + Math.Ceiling((from - phase) / period - 0.25) * period;
            if (changes.Count == 0)
            {
                // The first grid starts on its earliest beat at or after zero, so every onset of the song lies on it.
                first = phase - Math.Floor(phase / period) * period;
            }
            else
            {
                var previous = changes[^1];
                beat = previous.Beat + Math.Round((first - previous.Seconds) * previous.Bpm / 60);
            }

            changes.Add(new TempoChange(beat, first, bpm));
        }

        return changes;
    }

    /// <summary>Spans of the song with one tempo each, and that tempo roughly.</summary>
    private static List<(double From, double To, double Bpm)> Segments(IReadOnlyList<Onset> onsets, double lengthSeconds)
    {
        var global = Coarse(onsets, 0, lengthSeconds, null);
        var windows = new List<(double From, double Bpm)>();
        for (var from = 0.0; from + WINDOW_SECONDS / 2 < lengthSeconds; from += WINDOW_STEP_SECONDS)
        {
            var bpm = Coarse(onsets, from, from + WINDOW_SECONDS, global);
            windows.Add((from, bpm == 0 ? global : bpm));
        }

        var segments = new List<(double From, double To, double Bpm)>();
        foreach (var (from, bpm) in windows)
        {
            if (segments.Count > 0 && Math.Abs(bpm / segments[^1].Bpm - 1) < SAME_TEMPO)
            {
                segments[^1] = (segments[^1].From, from + WINDOW_SECONDS, segments[^1].Bpm);
            }
            else
            {
                segments.Add((from, from + WINDOW_SECONDS, bpm));
            }
        }

        // A window alone between two others is a passing fill, not a new tempo.
        var kept = new List<(double From, double To, double Bpm)>();
        foreach (var segment in segments)
        {
            if (kept.Count > 0 && segment.To - segment.From <= WINDOW_SECONDS + WINDOW_STEP_SECONDS / 2)
            {
                kept[^1] = (kept[^1].From, segment.To, kept[^1].Bpm);
                continue;
            }

            if (kept.Count > 0)
            {
                // Overlapping windows: the change lies between the last window of one tempo and the first of the next.
                var boundary = (kept[^1].To - WINDOW_SECONDS / 2 + segment.From + WINDOW_SECONDS / 2) / 2;
                kept[^1] = (kept[^1].From, boundary, kept[^1].Bpm);
                kept.Add((boundary, segment.To, segment.Bpm));
            }
            else
            {
                kept.Add(segment);
            }
        }

        kept[0] = (0, kept[0].To, kept[0].Bpm);
        kept[^1] = (kept[^1].From, lengthSeconds, kept[^1].Bpm);
        return kept;
    }

    /// <summary>
    /// The tempo whose beat the onsets of a span repeat at most, by autocorrelation, weighted towards 120 bpm so the
    /// felt beat wins over its half and double; near <paramref name="around"/> when given, to tell changes from noise.
    /// </summary>
    private static double Coarse(IReadOnlyList<Onset> onsets, double from, double to, double? around)
    {
        var bins = (int)Math.Ceiling((to - from) / ACF_BIN_SECONDS) + 1;
        var train = new double[bins];
        var any = false;
        foreach (var onset in onsets)
        {
            if (onset.Seconds >= from && onset.Seconds < to)
            {
                var bin = (int)((onset.Seconds - from) / ACF_BIN_SECONDS);
                train[bin] += onset.Strength;
                if (bin + 1 < bins)
                {
                    train[bin + 1] += onset.Strength * 0.5;
                }

                if (bin > 0)
                {
                    train[bin - 1] += onset.Strength * 0.5;
                }

                any = true;
            }
        }

        if (!any)
        {
            return 0;
        }

        var best = 0.0;
        var bestScore = double.MinValue;
        for (var bpm = MIN_BPM; bpm < MAX_BPM; bpm *= 1.005)
        {
            var lag = 60 / bpm / ACF_BIN_SECONDS;
            var score = 0.0;
            // Two and four beats apart count too: the bar's pattern repeats there, its off-beats do not.
            for (var multiple = 1; multiple <= 4; multiple *= 2)
            {
                score += Correlation(train, lag * multiple) / multiple;
            }

            var octaves = Math.Log2(bpm / 120);
            score *= Math.Exp(-octaves * octaves / 2);
            if (around is { } centre)
            {
                var apart = Math.Log2(bpm / centre);
                score *= Math.Exp(-apart * apart / (2 * 0.05 * 0.05)) + 0.05;
            }

            if (score > bestScore)
            {
                bestScore = score;
                best = bpm;
            }
        }

        return best;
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
    /// Of a tempo and its double, the one a listener taps to, judged on the faster tempo's grid.
    /// </summary>
    private static double FeltBeat(IReadOnlyList<Onset> onsets, double bpm)
    {
        var slow = bpm >= 120 ? bpm / 2 : bpm;
        if (slow * 2 >= MAX_BPM || onsets.Count == 0)
        {
            return bpm;
        }

        var (fast, phase) = Refine(onsets, slow * 2);
        var period = 60 / fast;
        double even = 0, odd = 0;
        int onBeats = 0, between = 0;
        foreach (var onset in onsets)
        {
            var beats = (onset.Seconds - phase) / period;
            var nearest = Math.Round(beats);
            if (Math.Abs(beats - nearest) < 0.1)
            {
                onBeats++;
                var weight = onset.Strength * onset.Strength;
                if (((long)nearest & 1) == 0)
                {
                    even += weight;
                }
                else
                {
                    odd += weight;
                }
            }
            else if (Math.Abs(beats - Math.Floor(beats) - 0.5) < 0.1)
            {
                between++;
            }
        }

        // Music moves in halves of its beat: as many onsets between the faster beats as on them says the faster
        // tempo is the beat; some, with a backbeat (every faster beat about as strong as the next), too. With nothing
        // between the faster beats either could be felt, and the one nearer a walking pace wins.
        var halves = onBeats == 0 ? 0 : between / (double)onBeats;
        var balance = Math.Max(even, odd) == 0 ? 0 : Math.Min(even, odd) / Math.Max(even, odd);
        var takesFast = halves >= 0.8
            || (halves >= 0.3 ? balance >= 0.5 : Math.Abs(Math.Log2(fast / FELT_BPM)) < Math.Abs(Math.Log2(slow / FELT_BPM)));
        return slow < MIN_BPM || takesFast ? fast : slow;
    }

    /// <summary>Where one tempo gives way to the next: the onset that splits the two spans so each lines up best with its own beat.</summary>
    private static double Boundary(IReadOnlyList<Onset> onsets, (double From, double To, double Bpm) before, (double From, double To, double Bpm) after)
    {
        var rough = before.To;
        var candidates = onsets.Where(o => o.Seconds > rough - WINDOW_SECONDS && o.Seconds < rough + WINDOW_SECONDS).ToList();
        var best = rough;
        var bestScore = double.MinValue;
        foreach (var candidate in candidates)
        {
            var left = candidates.Where(o => o.Seconds < candidate.Seconds).ToList();
            var right = candidates.Where(o => o.Seconds >= candidate.Seconds).ToList();
            var score = GridScore(left, 60 / before.Bpm) + GridScore(right, 60 / after.Bpm);
            if (score > bestScore)
            {
                bestScore = score;
                best = candidate.Seconds;
            }
        }

        return best;
    }

    /// <summary>The exact tempo near <paramref name="coarse"/> at which the onsets line up best, and the time of one beat.</summary>
    private static (double Bpm, double Phase) Refine(IReadOnlyList<Onset> onsets, double coarse)
    {
        var bestBpm = coarse;
        var bestScore = double.MinValue;
        for (var bpm = coarse * (1 - FINE_RANGE); bpm <= coarse * (1 + FINE_RANGE); bpm *= 1 + FINE_STEP)
        {
            var score = GridScore(onsets, 60 / bpm);
            if (score > bestScore)
            {
                bestScore = score;
                bestBpm = bpm;
            }
        }

        var period = 60 / bestBpm;
        // The quarter-beat grid holds nearly every onset, so its phase is sure; which of its four steps is the beat
        // is told by where the strong onsets and the low end (kick drums, bass) land.
        var quarter = Alignment(onsets, period / 4);
        var phase = quarter.Phase / (2 * Math.PI) * period / 4;
        var beat = Enumerable.Range(0, 4).Select(k => phase + k * period / 4).MaxBy(p => WeightOnBeats(onsets, p, period));
        beat %= period;
        return (bestBpm, beat < 0 ? beat + period : beat);
    }

    private static double WeightOnBeats(IReadOnlyList<Onset> onsets, double phase, double period)
    {
        var sum = 0.0;
        foreach (var onset in onsets)
        {
            var beats = (onset.Seconds - phase) / period;
            if (Math.Abs(beats - Math.Round(beats)) < 0.08)
            {
                sum += onset.Low + 0.5 * onset.Strength * onset.Strength;
            }
        }

        return sum;
    }

    /// <summary>How well the onsets sit on a beat grid and its halves and quarters, whatever their phase.</summary>
    private static double GridScore(IReadOnlyList<Onset> onsets, double period) =>
        Alignment(onsets, period).Magnitude + Alignment(onsets, period / 2).Magnitude + Alignment(onsets, period / 4).Magnitude;

    /// <summary>The strength-weighted mean of the onsets' positions within a period, as a point on the unit circle.</summary>
    private static Complex Alignment(IReadOnlyList<Onset> onsets, double period)
    {
        var sum = Complex.Zero;
        foreach (var onset in onsets)
        {
            // Strong onsets carry the beat; weak ones (hats, passing notes) count for less.
            var weight = onset.Strength * onset.Strength;
            sum += Complex.FromPolarCoordinates(weight, 2 * Math.PI * onset.Seconds / period);
        }

        return sum;
    }
}
