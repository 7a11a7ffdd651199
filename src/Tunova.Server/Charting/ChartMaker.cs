using Tunova.Server.Demo.Charts;
using Tunova.Server.Demo.Music;

namespace Tunova.Server.Charting;

/// <summary>
/// Writes the three charts of a recorded song from its onsets and tempo: easy keeps the strongest onsets on beats,
/// normal adds eighths, hard takes sixteenths, chords and more holds, each on the grid the music uses (thirds of the
/// beat where it swings). A note sits on its grid step when the onset is within <see cref="SNAP_SECONDS"/> of it and
/// on the onset itself otherwise, so no note is ever moved off the sound it comes from. The strongest onsets are kept
/// first until the difficulty's density is reached, never closer together than it allows, and every stretch of
/// playing music longer than <see cref="AutoChartRules.MAX_GAP_SECONDS"/> gets notes of its own.
/// </summary>
public static class ChartMaker
{
    /// <summary>Farthest a note is moved from its onset to sit exactly on the grid: less than a player can feel.</summary>
    public const double SNAP_SECONDS = 0.01;

    /// <summary>Farthest an onset may lie from a grid step and still count as played on it.</summary>
    private const double ON_STEP_SECONDS = 0.05;

    /// <summary>Notes end this long before the audio does, so the last one can still be judged.</summary>
    private const double END_MARGIN_SECONDS = 1.0;

    public static Chart[] MakeAll(IReadOnlyList<Onset> onsets, IReadOnlyList<TempoChange> tempo, double lengthSeconds)
    {
        var swung = Swung(onsets, tempo, lengthSeconds);
        return Enum.GetValues<ChartDifficulty>().Select(d => Make(onsets, tempo, swung, lengthSeconds, d)).ToArray();
    }

    public static Chart Make(IReadOnlyList<Onset> onsets, IReadOnlyList<TempoChange> tempo, double lengthSeconds, ChartDifficulty difficulty) =>
        Make(onsets, tempo, Swung(onsets, tempo, lengthSeconds), lengthSeconds, difficulty);

    private static Chart Make(IReadOnlyList<Onset> onsets, IReadOnlyList<TempoChange> tempo, bool[] swung, double lengthSeconds, ChartDifficulty difficulty)
    {
        var rules = AutoChartRules.For(difficulty);
        var grid = new BeatGrid(tempo, swung.Select(s => s ? rules.SwungSteps : rules.Steps).ToList(), lengthSeconds);
        var playable = onsets.Where(o => o.Seconds >= ChartRules.FIRST_NOTE_SECONDS && o.Seconds <= lengthSeconds - END_MARGIN_SECONDS).ToList();
        var chosen = Choose(Candidates(playable, grid), rules, lengthSeconds);
        var notes = new LaneChooser(rules).Place(chosen, grid);
        notes = FillGaps(notes, playable, rules, grid);
        var units = notes.Sum(n => n.IsLong ? 2 : 1);
        return new Chart(difficulty, notes, tempo, ChartLevel.Rate(difficulty, notes), units);
    }

    /// <summary>Whether each tempo section of the song swings (divides its beat in thirds).</summary>
    private static bool[] Swung(IReadOnlyList<Onset> onsets, IReadOnlyList<TempoChange> tempo, double lengthSeconds) =>
        tempo.Select((t, i) =>
        {
            var end = i + 1 < tempo.Count ? tempo[i + 1].Seconds : lengthSeconds;
            var inside = onsets.Where(o => o.Seconds >= t.Seconds && o.Seconds < end).ToList();
            return BeatSubdivision.Of(inside, 60 / t.Bpm) == 3;
        }).ToArray();

    /// <summary>One candidate per grid step that an onset falls on, carrying the strongest such onset.</summary>
    private static List<ChartCandidate> Candidates(IReadOnlyList<Onset> onsets, BeatGrid grid)
    {
        var byStep = new Dictionary<double, ChartCandidate>();
        foreach (var onset in onsets)
        {
            var (step, onBeat, distance) = grid.Nearest(onset.Seconds);
            if (distance > ON_STEP_SECONDS)
            {
                continue;
            }

            // Beats carry the music: on an easy chart an onset on a beat outweighs a louder one between beats.
            var priority = onset.Strength * (1 + onset.Low) * (onBeat ? 2 : 1);
            if (!byStep.TryGetValue(step, out var held) || held.Priority < priority)
            {
                byStep[step] = new ChartCandidate(NoteTime(onset.Seconds, step), step, onset, onBeat, priority);
            }
        }

        return byStep.Values.OrderBy(c => c.Seconds).ToList();
    }

    private static double NoteTime(double onset, double step) => Math.Abs(onset - step) <= SNAP_SECONDS ? step : onset;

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

            if (taken.GetViewBetween(candidate.Seconds - rules.Play.Gap + 1e-6, candidate.Seconds + rules.Play.Gap - 1e-6).Count > 0)
            {
                continue;
            }

            taken.Add(candidate.Seconds);
            chosen.Add(candidate with { IsChord = candidate.OnBeat && candidate.Onset.Strength >= rules.ChordStrength });
        }

        return chosen.OrderBy(c => c.Seconds).ToList();
    }

    /// <summary>
    /// Notes for every stretch of playing music, longer than the longest gap, that the chosen notes leave empty (a
    /// quiet phrase loses to louder ones elsewhere): its strongest onsets, a lane's rest from the notes around, as taps.
    /// </summary>
    private static List<ChartNote> FillGaps(List<ChartNote> notes, IReadOnlyList<Onset> onsets, AutoChartRules rules, BeatGrid grid)
    {
        var filled = notes.ToList();
        var added = true;
        while (added)
        {
            added = false;
            var ordered = filled.OrderBy(n => n.Seconds).ToList();
            var bounds = new List<(double From, double To)>();
            var previousEnd = ChartRules.FIRST_NOTE_SECONDS - rules.Play.Gap;
            foreach (var note in ordered)
            {
                bounds.Add((previousEnd, note.Seconds));
                previousEnd = Math.Max(previousEnd, note.EndSeconds);
            }

            bounds.Add((previousEnd, double.MaxValue));
            foreach (var (from, to) in bounds)
            {
                var inside = onsets.Where(o => o.Seconds > from + rules.Play.LaneGap && o.Seconds < to - rules.Play.LaneGap).ToList();
                if (inside.Count == 0 || Math.Min(to, inside[^1].Seconds) - from <= AutoChartRules.MAX_GAP_SECONDS)
                {
                    continue;
                }

                var strongest = inside.MaxBy(o => o.Strength * (1 + o.Low))!;
                var lane = FreeLane(ordered, strongest.Seconds, rules.Play.LaneGap);
                var (step, _, _) = grid.Nearest(strongest.Seconds);
                filled.Add(new ChartNote(lane, NoteTime(strongest.Seconds, step), 0));
                added = true;
                break;
            }
        }

        return filled.OrderBy(n => n.Seconds).ThenBy(n => n.Lane).ToList();
    }

    /// <summary>The lane rested longest at <paramref name="seconds"/> (lanes are far apart in a gap; any rested one serves).</summary>
    private static int FreeLane(List<ChartNote> notes, double seconds, double laneGap) =>
        Enumerable.Range(0, 4).MaxBy(lane =>
        {
            var before = notes.LastOrDefault(n => n.Lane == lane && n.Seconds <= seconds);
            var after = notes.FirstOrDefault(n => n.Lane == lane && n.Seconds > seconds);
            var rest = Math.Min(before is null ? double.MaxValue : seconds - before.EndSeconds, after is null ? double.MaxValue : after.Seconds - seconds);
            return rest >= laneGap ? rest : double.MinValue;
        });
}
