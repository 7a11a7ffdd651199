/*
 * Checks the detector that keeps, for each lane, a cursor on the next note still in play. Seek
 * moves the cursors forward and raises NotePassed for each note left behind; TryGetNote shows the
 * note a cursor stands on. A note is left behind when the clock plus the offset is strictly beyond
 * its limit, or at once when it is finished. The limit is the note's start or, with end detection,
 * its end.
 */
using Tunova.Ingame.NoteSystem;

namespace Tunova.Core.Tests.Ingame.NoteSystem;

public class NoteDetectorTests
{
    private static Note NoteAt(int lane, float time, float duration = 0) => new(new NoteInfo(lane, time, duration, 0, 0));

    /// <summary>
    /// Must be called before the Seek under test: the returned list is filled by the event and
    /// misses what passed earlier.
    /// </summary>
    private static List<Note> Passes(NoteDetector detector)
    {
        var passed = new List<Note>();
        detector.NotePassed += (sender, e) =>
        {
            Assert.Same(detector, sender);
            passed.Add(e.PassedNote);
        };
        return passed;
    }

    [Fact]
    public void LaneIsVisitedInTimeOrderWhateverTheGivenOrder()
    {
        var late = NoteAt(0, 2f);
        var early = NoteAt(0, 1f);
        var detector = new NoteDetector([late, early], 0, false);

        Assert.True(detector.TryGetNote(0, out var first));
        Assert.Same(early, first);
        var passed = Passes(detector);
        detector.Seek(5f);
        Assert.Equal([early, late], passed);
    }

    /// <summary>
    /// Needs a stable sort. Array.Sort and List.Sort do not promise to keep equal times in order,
    /// so using them could swap the notes.
    /// </summary>
    [Fact]
    public void NotesOfEqualTimeKeepTheGivenOrder()
    {
        var a = NoteAt(1, 1f);
        var b = NoteAt(1, 1f);
        var detector = new NoteDetector([a, b], 0, false);
        var passed = Passes(detector);

        detector.Seek(2f);

        Assert.Equal([a, b], passed);
    }

    /// <summary>
    /// With offset -0.16 a note at 1 passes after 1.16; with end detection and 2 s of length, after
    /// 3.16. Offset 2 lets a note at 5 pass after 3. Without end detection the length is ignored,
    /// and a negative length does not pull the limit forward.
    /// </summary>
    [Theory]
    [InlineData(-0.16f, true, 1f, 0f, 1.16f, 1.17f)]
    [InlineData(-0.16f, true, 1f, 2f, 3.16f, 3.17f)]
    [InlineData(2f, false, 5f, 0f, 3f, 3.01f)]
    [InlineData(0f, false, 1f, 2f, 1f, 1.01f)]
    [InlineData(-0.16f, true, 1f, -0.5f, 1.16f, 1.17f)]
    public void NotePassesOnlyWhenTheShiftedClockIsStrictlyBeyondItsLimit(
        float offset, bool detectEnd, float time, float duration, float stillThere, float gone)
    {
        var note = NoteAt(0, time, duration);
        var detector = new NoteDetector([note], offset, detectEnd);
        var passed = Passes(detector);

        detector.Seek(stillThere);
        Assert.Empty(passed);
        Assert.True(detector.TryGetNote(0, out _));

        detector.Seek(gone);
        Assert.Equal([note], passed);
        Assert.False(detector.TryGetNote(0, out var none));
        Assert.Null(none);
    }

    /// <summary>
    /// The note lies at 10 and the clock at 0, so only its status can let it pass.
    /// </summary>
    [Theory]
    [InlineData(Note.StatusFlag.HITTED, true)]
    [InlineData(Note.StatusFlag.GRADE_END, true)]
    [InlineData(Note.StatusFlag.MISSED, false)]
    [InlineData(Note.StatusFlag.PRESSED, false)]
    public void FinishedNotePassesAtOnceWhileMissedAndHeldOnesWaitForTheClock(Note.StatusFlag status, bool passesNow)
    {
        var note = NoteAt(2, 10f, 1f);
        var detector = new NoteDetector([note], -0.16f, true);
        var passed = Passes(detector);

        note.Status = status;
        detector.Seek(0f);

        Assert.Equal(passesNow, passed.Count == 1);
    }

    /// <summary>
    /// Within a lane the order is by time, but lanes are emptied one after the other: lane 3's note
    /// at 0.1 comes last although it is the earliest of all.
    /// </summary>
    [Fact]
    public void LongPausePassesEveryOverdueNoteLaneByLane()
    {
        Note[] notes = [NoteAt(1, 1f), NoteAt(0, 2f), NoteAt(1, 0.5f), NoteAt(0, 0.2f), NoteAt(3, 0.1f), NoteAt(3, 9f)];
        var detector = new NoteDetector(notes, 0, false);
        var passed = Passes(detector);

        detector.Seek(5f);

        Assert.Equal([notes[3], notes[1], notes[2], notes[0], notes[4]], passed);
        Assert.True(detector.TryGetNote(3, out var left));
        Assert.Same(notes[5], left);
    }

    /// <summary>
    /// Going back to 0 neither brings the passed note back nor reports it again on the second Seek
    /// to 2.
    /// </summary>
    [Fact]
    public void CursorsNeverMoveBack()
    {
        var note = NoteAt(0, 1f);
        var detector = new NoteDetector([note], 0, false);
        var passed = Passes(detector);

        detector.Seek(2f);
        detector.Seek(0f);
        detector.Seek(2f);

        Assert.Single(passed);
        Assert.False(detector.TryGetNote(0, out _));
    }

    /// <summary>
    /// LaneNum is the highest lane used plus one, here 3, so lane 1 exists but is empty. Lanes past
    /// the end and negative ones answer false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void LaneWithoutNotesOrOutsideThePatternAnswersNoNote(int lane)
    {
        var detector = new NoteDetector([NoteAt(0, 1f), NoteAt(2, 1f)], 0, false);

        Assert.Equal(3, detector.LaneNum);
        Assert.False(detector.TryGetNote(lane, out var note));
        Assert.Null(note);
    }

    [Fact]
    public void EmptyPatternHasNoLanes()
    {
        var detector = new NoteDetector([], 0, true);

        detector.Seek(100f);

        Assert.Equal(0, detector.LaneNum);
        Assert.False(detector.TryGetNote(0, out _));
    }
}
