using System.Diagnostics.CodeAnalysis;

namespace Tunova.Ingame.NoteSystem;

/// <summary>
/// A per-lane cursor over a play's notes, advanced by the play clock. <see cref="Seek"/> moves each lane's cursor past
/// the notes the clock has left behind and raises <see cref="NotePassed"/> once for each. Cursors only move forward.
/// Frame thread only; a handler must not call <see cref="Seek"/> of the same detector.
/// </summary>
public sealed class NoteDetector
{
    private readonly List<Note>[] noteOrdered;
    private readonly int[] indexes;
    private readonly float timeOffset;
    private readonly bool detectEnd;

    /// <param name="notes">Any sequence of notes; each lane is ordered by time, equal times keeping the given order.</param>
    /// <param name="timeOffset">Seconds added to the clock before comparing: positive looks ahead, negative lags.</param>
    /// <param name="detectEnd">Compare against a long note's end instead of its head.</param>
    public NoteDetector(IEnumerable<Note> notes, float timeOffset, bool detectEnd)
    {
        var ordered = notes.OrderBy(n => n.Info.Time).ToList();
        var laneNum = ordered.Count == 0 ? 0 : ordered.Max(n => n.Info.Lane) + 1;
        noteOrdered = new List<Note>[laneNum];
        for (var lane = 0; lane < laneNum; lane++) noteOrdered[lane] = [];
        foreach (var note in ordered) noteOrdered[note.Info.Lane].Add(note);
        indexes = new int[laneNum];
        this.timeOffset = timeOffset;
        this.detectEnd = detectEnd;
    }

    /// <summary>Raised inside <see cref="Seek"/> for each passed note, lane by lane and in time order within a lane.</summary>
    public event EventHandler<NotePassedEventArgs>? NotePassed;

    /// <summary>Highest lane among the notes plus 1; 0 without notes.</summary>
    public int LaneNum => noteOrdered.Length;

    /// <summary>
    /// Passes, lane by lane, every note that is finished (both grade bits set) or whose limit lies strictly behind
    /// <paramref name="time"/> + offset. The limit is the head, or with end detection the end of a long note; a tap
    /// note's limit is its head even when the pattern gives it a negative duration.
    /// </summary>
    public void Seek(float time)
    {
        var shifted = time + timeOffset;
        for (var lane = 0; lane < noteOrdered.Length; lane++)
        {
            var list = noteOrdered[lane];
            while (indexes[lane] < list.Count)
            {
                var note = list[indexes[lane]];
                if ((note.Status & Note.StatusFlag.GRADE_END) != Note.StatusFlag.GRADE_END && !(shifted > LimitOf(note.Info)))
                    break;
                NotePassed?.Invoke(this, new NotePassedEventArgs(note));
                indexes[lane]++;
            }
        }
    }

    /// <summary>
    /// The note under the lane's cursor, which may already carry a status. False, with no note, when the lane's
    /// notes have all passed or the lane is outside 0..<see cref="LaneNum"/>−1 (negative lanes included).
    /// </summary>
    public bool TryGetNote(int lane, [NotNullWhen(true)] out Note? note)
    {
        if ((uint)lane < (uint)noteOrdered.Length && indexes[lane] < noteOrdered[lane].Count)
        {
            note = noteOrdered[lane][indexes[lane]];
            return true;
        }
        note = null;
        return false;
    }

    private float LimitOf(NoteInfo info) => detectEnd && info.IsLongNote ? info.EndTime : info.Time;
}
