using System.Numerics;
using Tunova.Server.Demo.Music;

namespace Tunova.Server.Charting;

/// <summary>
/// Finds the tempo map from the onsets: the tempo tracker splits the song into spans of one tempo; in each span the
/// beat a listener taps to is chosen of the tempo and its double, the circular mean of the onset phases sets it to a
/// fraction of a percent and places its beats (told from off-beats by the low end, and in swung music by the long-short
/// pattern). Each later span becomes a tempo change on the beat where the two grids meet.
/// </summary>
public static class TempoEstimator
{
    public const double MIN_BPM = 60;
    public const double MAX_BPM = 200;

    /// <summary>The shortest recording whose tempo is looked for: a few bars at the slowest tempo.</summary>
    public const double MIN_SECONDS = 6;
    private const double CHANGE_SEARCH_SECONDS = 3;
    private const double ON_GRID_SECONDS = 0.035;
    private const double FINE_STEP = 0.0002;
    private const double FINE_RANGE = 0.04;
    private const double FELT_BPM = 95;

    /// <summary>Refined tempos closer than this are one tempo: a marker between them would move no note.</summary>
    private const double SAME_BPM = 0.005;

    /// <summary>The tempo changes of the song, each placed on a beat; the first covers the song from its start.</summary>
    public static IReadOnlyList<TempoChange> Estimate(IReadOnlyList<Onset> onsets, double lengthSeconds)
    {
        if (onsets.Count < 8 || lengthSeconds <= MIN_SECONDS)
        {
            return [];
        }

        var grids = new List<(double From, double To, double Bpm, double Phase)>();
        foreach (var (from, to, rough) in TempoTracker.Spans(onsets, lengthSeconds))
        {
            var inside = Inside(onsets, from, to);
            var bpm = FeltBeat(inside, rough);
            if (grids.Count > 0)
            {
                // A song that changes tempo rarely halves or doubles it: keep the octave of the tempo before.
                var before = grids[^1].Bpm;
                bpm = new[] { bpm / 2, bpm, bpm * 2 }.MinBy(b => Math.Abs(Math.Log2(b / before)));
            }

            var (exact, phase) = Refine(inside, bpm, swingAware: true);
            if (grids.Count > 0 && Math.Abs(exact / grids[^1].Bpm - 1) < SAME_BPM)
            {
                // Spans the tracker told apart may refine to one tempo: they are one grid, set over both.
                var start = grids[^1].From;
                (exact, phase) = Refine(Inside(onsets, start, to), grids[^1].Bpm, swingAware: true);
                grids[^1] = (start, to, exact, phase);
                continue;
            }

            grids.Add((from, to, exact, phase));
        }

        var changes = new List<TempoChange>();
        for (var i = 0; i < grids.Count; i++)
        {
            var (_, _, bpm, phase) = grids[i];
            var period = 60 / bpm;
            if (i == 0)
            {
                // The first grid starts on its earliest beat at or after zero, so every onset of the song lies on it.
                changes.Add(new TempoChange(0, phase - Math.Floor(phase / period) * period, bpm));
                continue;
            }

            var previous = changes[^1];
            // A change lies at least a beat after the one before it, so the markers stay in order.
            var first = ChangeBeat(onsets, grids[i - 1], grids[i], previous.Seconds + 60 / previous.Bpm);
            var beat = previous.Beat + Math.Max(1, Math.Round((first - previous.Seconds) * previous.Bpm / 60));
            changes.Add(new TempoChange(beat, first, bpm));
        }

        return changes;
    }

    private static List<Onset> Inside(IReadOnlyList<Onset> onsets, double from, double to) =>
        onsets.Where(o => o.Seconds >= from && o.Seconds < to).ToList();

    /// <summary>
    /// The beat of the later grid at which its tempo takes over: tempo changes fall where both grids have a beat, and
    /// of those places the one that leaves each grid the onsets it holds best.
    /// </summary>
    private static double ChangeBeat(IReadOnlyList<Onset> onsets, (double From, double To, double Bpm, double Phase) before, (double From, double To, double Bpm, double Phase) after, double notBefore)
    {
        var oldPeriod = 60 / before.Bpm;
        var newPeriod = 60 / after.Bpm;
        var rough = after.From;
        var near = onsets.Where(o => o.Seconds > rough - CHANGE_SEARCH_SECONDS && o.Seconds < rough + CHANGE_SEARCH_SECONDS).ToList();
        var best = Math.Max(rough, notBefore);
        var bestScore = double.MinValue;
        for (var k = Math.Ceiling((rough - CHANGE_SEARCH_SECONDS - after.Phase) / newPeriod); after.Phase + k * newPeriod < rough + CHANGE_SEARCH_SECONDS; k++)
        {
            var candidate = after.Phase + k * newPeriod;
            if (candidate < notBefore)
            {
                continue;
            }

            var oldBeats = (candidate - before.Phase) / oldPeriod;
            var score = -4 * Math.Abs(oldBeats - Math.Round(oldBeats));
            foreach (var onset in near)
            {
                var (phase, period) = onset.Seconds < candidate - ON_GRID_SECONDS ? (before.Phase, oldPeriod) : (after.Phase, newPeriod);
                var steps = (onset.Seconds - phase) / (period / 2);
                if (Math.Abs(steps - Math.Round(steps)) * period / 2 < ON_GRID_SECONDS)
                {
                    score += onset.Strength;
                }
            }

            if (score > bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }

        return best;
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

        // Judged on the straight grid: at the doubled tempo a swung beat's off-beat looks like a third of the way on.
        var (fast, phase) = Refine(onsets, slow * 2, swingAware: false);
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

    /// <summary>The exact tempo near <paramref name="coarse"/> at which the onsets line up best, and the time of one beat.</summary>
    private static (double Bpm, double Phase) Refine(IReadOnlyList<Onset> onsets, double coarse, bool swingAware)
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
        double beat;
        if (swingAware && BeatSubdivision.Of(onsets, period) == 3)
        {
            // Swung music plays long then short: its beat is the third-beat step whose onsets are followed by onsets
            // two thirds on and not one third on, which tells it from its off-beat however loud that is.
            var third = Alignment(onsets, period / 3).Phase / (2 * Math.PI) * period / 3;
            beat = Enumerable.Range(0, 3).Select(k => third + k * period / 3).MaxBy(p =>
                WeightOnBeats(onsets, p, period) + WeightOnBeats(onsets, p + 2 * period / 3, period) - WeightOnBeats(onsets, p + period / 3, period));
        }
        else
        {
            // The quarter-beat grid holds nearly every onset, so its phase is sure; which of its four steps is the beat
            // is told by where the strong onsets and the low end (kick drums, bass) land.
            var quarter = Alignment(onsets, period / 4).Phase / (2 * Math.PI) * period / 4;
            beat = Enumerable.Range(0, 4).Select(k => quarter + k * period / 4).MaxBy(p => WeightOnBeats(onsets, p, period));
        }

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
    internal static Complex Alignment(IReadOnlyList<Onset> onsets, double period)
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
