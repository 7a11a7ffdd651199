using Tunova.Server.Demo.Music;

namespace Tunova.Server.Demo.Charts;

/// <summary>
/// Writes a chart from a song's own notes, so that every tap sits on a kick, snare, hat or lead
/// note and every hold on a sustained lead or bass note. Lead notes go to lanes by pitch (higher
/// pitch further right), drums to the outer lanes; a note whose lane is still busy moves to the
/// nearest free lane, or is left out.
/// </summary>
public static class ChartBuilder
{
    private const int LANES = 4;

    // Notes closer than this are one moment of the music (a chord).
    private const double SAME_TIME = 0.001;

    public static Chart Build(Song song, ChartDifficulty difficulty, double lengthSeconds)
    {
        var rules = ChartRules.For(difficulty);
        var leads = song.Notes.Where(n => n.Instrument == Instrument.Lead).ToArray();
        var lowPitch = leads.Length > 0 ? leads.Min(n => n.Pitch) : 0;
        var highPitch = leads.Length > 0 ? leads.Max(n => n.Pitch) : 0;
        var candidates = song.Notes
            .Where(rules.Takes)
            .Select(n => (Note: n, Seconds: song.Tempo.SecondsAt(n.Beat)))
            .Where(c => c.Seconds >= ChartRules.FIRST_NOTE_SECONDS)
            .OrderBy(c => c.Seconds)
            .ThenBy(c => Priority(c.Note.Instrument))
            .ToArray();

        var notes = new List<ChartNote>();
        var laneFree = new double[LANES];
        var lastTime = double.NegativeInfinity;
        var holdEnd = double.NegativeInfinity;
        var kicks = 0;
        var snares = 0;
        for (var i = 0; i < candidates.Length;)
        {
            var time = candidates[i].Seconds;
            var end = i;
            while (end < candidates.Length && candidates[end].Seconds - time < SAME_TIME)
            {
                end++;
            }
            var group = candidates[i..end];
            i = end;
            if (time - lastTime < rules.Gap || (!rules.TapsDuringHolds && time < holdEnd + rules.Gap))
            {
                continue;
            }
            var chord = group.Min(c => c.Note.Grid) <= rules.ChordGrid ? rules.MaxChord : 1;
            var placed = 0;
            foreach (var (note, seconds) in group)
            {
                if (placed == chord)
                {
                    break;
                }
                var duration = HoldSeconds(song, note, seconds, rules, lengthSeconds);
                var preferred = note.Instrument switch
                {
                    Instrument.Lead => PitchLane(note.Pitch, lowPitch, highPitch),
                    Instrument.Kick => kicks++ % 2,
                    Instrument.Snare => 3 - snares++ % 2,
                    Instrument.HiHat => 2,
                    _ => 1,
                };
                var lane = FreeLane(preferred, seconds, laneFree);
                if (lane < 0)
                {
                    continue;
                }
                notes.Add(new ChartNote(lane, Math.Round(seconds, 4), Math.Round(duration, 4)));
                laneFree[lane] = seconds + duration + rules.LaneGap;
                holdEnd = Math.Max(holdEnd, seconds + duration);
                placed++;
            }
            if (placed > 0)
            {
                lastTime = time;
            }
        }
        EnsureAllLanes(notes);
        return new Chart(difficulty, notes, song.Tempo.Changes, ChartLevel.Rate(difficulty, notes), notes.Sum(n => n.IsLong ? 2 : 1));
    }

    private static int Priority(Instrument instrument) => instrument switch
    {
        Instrument.Lead => 0,
        Instrument.Snare => 1,
        Instrument.Kick => 2,
        Instrument.Bass => 3,
        _ => 4,
    };

    /// <summary>How long the note is held in the chart, or 0 for a tap.</summary>
    private static double HoldSeconds(Song song, SongNote note, double seconds, ChartRules rules, double lengthSeconds)
    {
        if (note.Instrument is not (Instrument.Lead or Instrument.Bass) || note.LengthBeats < rules.LongBeats)
        {
            return 0;
        }
        var end = Math.Min(song.Tempo.SecondsAt(note.Beat + note.LengthBeats), lengthSeconds);
        return end - seconds >= rules.LongSeconds ? end - seconds : 0;
    }

    private static int PitchLane(int pitch, int low, int high) =>
        Math.Clamp((pitch - low) * LANES / Math.Max(1, high - low + 1), 0, LANES - 1);

    /// <summary>The free lane nearest to <paramref name="preferred"/>, or -1 when all are busy.</summary>
    private static int FreeLane(int preferred, double seconds, double[] laneFree)
    {
        for (var distance = 0; distance < LANES; distance++)
        {
            foreach (var lane in new[] { preferred - distance, preferred + distance })
            {
                if (lane is >= 0 and < LANES && laneFree[lane] <= seconds)
                {
                    return lane;
                }
            }
        }
        return -1;
    }

    /// <summary>
    /// The game counts lanes as the highest lane used plus one, so every chart must reach lane 3;
    /// a lane left empty takes the first note of the busiest lane, which cannot crowd anything.
    /// </summary>
    private static void EnsureAllLanes(List<ChartNote> notes)
    {
        for (var lane = 0; lane < LANES; lane++)
        {
            if (notes.Any(n => n.Lane == lane))
            {
                continue;
            }
            var busiest = Enumerable.Range(0, LANES).MaxBy(l => notes.Count(n => n.Lane == l));
            if (notes.Count(n => n.Lane == busiest) < 2)
            {
                return;
            }
            var index = notes.FindIndex(n => n.Lane == busiest);
            notes[index] = notes[index] with { Lane = lane };
        }
    }
}
