using Tunova.Server.Demo.Charts;
using Tunova.Server.Demo.Music;

namespace Tunova.Server.Charting;

/// <summary>
/// Writes the three charts of a recorded song from its onsets and tempo: easy keeps the strongest onsets on beats,
/// normal adds eighths, hard takes sixteenths, chords and more holds. Notes snap to the beat grid; the strongest
/// onsets are kept first until the difficulty's density is reached, never closer together than it allows.
/// </summary>
public static class ChartMaker
{
    /// <summary>Farthest an onset may lie from a grid step and still be snapped to it.</summary>
    private const double SNAP_SECONDS = 0.05;

    /// <summary>Notes end this long before the audio does, so the last one can still be judged.</summary>
    private const double END_MARGIN_SECONDS = 1.0;

    public static Chart[] MakeAll(IReadOnlyList<Onset> onsets, IReadOnlyList<TempoChange> tempo, double lengthSeconds) =>
        Enum.GetValues<ChartDifficulty>().Select(d => Make(onsets, tempo, lengthSeconds, d)).ToArray();

    public static Chart Make(IReadOnlyList<Onset> onsets, IReadOnlyList<TempoChange> tempo, double lengthSeconds, ChartDifficulty difficulty)
    {
        var rules = AutoChartRules.For(difficulty);
        var grid = new BeatGrid(tempo, rules.Steps, lengthSeconds);
        var candidates = Candidates(onsets, grid, rules, lengthSeconds);
        var chosen = Choose(candidates, rules, lengthSeconds);
        var notes = new LaneChooser(rules.Play).Place(chosen, grid);
        var units = notes.Sum(n => n.IsLong ? 2 : 1);
        return new Chart(difficulty, notes, tempo, ChartLevel.Rate(difficulty, notes), units);
    }

    /// <summary>One candidate per grid step that an onset falls on, carrying the strongest such onset.</summary>
    private static List<ChartCandidate> Candidates(IReadOnlyList<Onset> onsets, BeatGrid grid, AutoChartRules rules, double lengthSeconds)
    {
        var byTime = new Dictionary<double, ChartCandidate>();
        foreach (var onset in onsets)
        {
            var (time, onBeat, distance) = grid.Nearest(onset.Seconds);
            if (distance > SNAP_SECONDS || time < ChartRules.FIRST_NOTE_SECONDS || time > lengthSeconds - END_MARGIN_SECONDS)
            {
                continue;
            }

            // Beats carry the music: on an easy chart an onset on a beat outweighs a louder one between beats.
            var priority = onset.Strength * (1 + onset.Low) * (onBeat ? 2 : 1);
            if (!byTime.TryGetValue(time, out var held) || held.Priority < priority)
            {
                byTime[time] = new ChartCandidate(time, onset, onBeat, priority);
            }
        }

        return byTime.Values.OrderBy(c => c.Seconds).ToList();
    }

    /// <summary>The strongest candidates, as many as the density allows, none nearer than the difficulty's gap.</summary>
    private static List<ChartCandidate> Choose(List<ChartCandidate> candidates, AutoChartRules rules, double lengthSeconds)
    {
        var wanted = (int)Math.Round(rules.Density * Math.Max(1, lengthSeconds - ChartRules.FIRST_NOTE_SECONDS - END_MARGIN_SECONDS));
        var taken = new SortedSet<double>();
        var chosen = new List<ChartCandidate>();
        foreach (var candidate in candidates.OrderByDescending(c => c.Priority).ThenBy(c => c.Seconds))
        {
            if (chosen.Count >= wanted)
            {
                break;
            }

            var near = taken.GetViewBetween(candidate.Seconds - rules.Play.Gap + 1e-6, candidate.Seconds + rules.Play.Gap - 1e-6);
            if (near.Count > 0)
            {
                continue;
            }

            taken.Add(candidate.Seconds);
            chosen.Add(candidate with { IsChord = candidate.OnBeat && candidate.Onset.Strength >= rules.ChordStrength });
        }

        return chosen.OrderBy(c => c.Seconds).ToList();
    }
}
