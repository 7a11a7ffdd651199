using System.Diagnostics.CodeAnalysis;

namespace Tunova.Ingame.NoteSystem;

/// <summary>
/// A loaded pattern split into the play's two lists: the playable notes the judgement engine and the highway use,
/// and the markers only the highway uses, with beat markers generated from the tempo markers.
/// </summary>
public sealed class NotePattern
{
    private NotePattern(IReadOnlyList<Note> notes, IReadOnlyList<Note> markers)
    {
        Notes = notes;
        Markers = markers;
    }

    /// <summary>Playable notes (trigger 0) in file order.</summary>
    public IReadOnlyList<Note> Notes { get; }

    /// <summary>
    /// Markers in file order (tempo markers excluded), then the generated beat markers grouped by tempo marker from
    /// the latest to the earliest, each group ascending. Not ordered by time.
    /// </summary>
    public IReadOnlyList<Note> Markers { get; }

    /// <summary>
    /// Splits <paramref name="infos"/> for a track of <paramref name="trackLength"/> seconds. Each tempo marker fills
    /// the span from its time to the next tempo marker (or the track's end) with beat markers, each beat time the
    /// previous one plus 60 / BPM in single precision. A BPM of 0 gives one beat at the marker's time; a negative or
    /// non-finite BPM gives none (its beats would never end).
    /// Returns false when the pattern has no playable note: such a pattern cannot be played or scored.
    /// </summary>
    public static bool TrySplit(IEnumerable<NoteInfo> infos, float trackLength, [NotNullWhen(true)] out NotePattern? pattern)
    {
        var notes = new List<Note>();
        var markers = new List<Note>();
        var tempos = new List<NoteInfo>();
        foreach (var info in infos)
        {
            switch (info.Trigger)
            {
                case NoteInfo.TRIGGER_NOTE: notes.Add(new Note(info)); break;
                case NoteInfo.TRIGGER_TEMPO: tempos.Add(info); break;
                default: markers.Add(new Note(info)); break;
            }
        }

        // A track without a finite length gives the latest tempo marker no beats rather than endless ones.
        var limit = float.IsFinite(trackLength) ? trackLength : float.NegativeInfinity;
        foreach (var tempo in tempos.OrderByDescending(t => t.Time))
        {
            AddBeats(markers, tempo, limit);
            limit = tempo.Time;
        }

        pattern = notes.Count == 0 ? null : new NotePattern(notes, markers);
        return pattern is not null;
    }

    private static void AddBeats(List<Note> markers, NoteInfo tempo, float limit)
    {
        var bpm = tempo.TriggerParameter;
        if (bpm < 0 || !float.IsFinite(bpm)) return;
        var step = 60f / bpm;
        for (var t = tempo.Time; t < limit;)
        {
            markers.Add(new Note(new NoteInfo(0, t, 0, NoteInfo.TRIGGER_BEAT, 0)));
            var next = t + step;
            // A step too small to move the time in single precision would repeat the same beat for ever.
            if (!(next > t)) break;
            t = next;
        }
    }
}
