/*
 * Wraps an IngameLogic2 so that tests can play it with short chained calls. Down and Up change the
 * held lanes, and Frame passes them to Seek with the time. The constructor subscribes to the
 * engine's events before any frame runs, and the handlers fill the Grades, Events and Finishes
 * lists that tests read afterwards.
 */
using Tunova.Ingame;
using Tunova.Ingame.NoteSystem;

namespace Tunova.Core.Tests.Ingame;

/// <summary>Drives a judgement engine as the play screen does: a lane mask kept between frames, and every event recorded.</summary>
internal sealed class PlayDriver
{
    /// <summary>
    /// Bit n stands for lane n. Down on lanes 0 and 3 gives 1 | 8 = 9, and Up on lane 0 then leaves
    /// 8.
    /// </summary>
    private byte mask;

    public PlayDriver(IEnumerable<Note> notes, float timeLength = 100f, int difficulty = 1, bool autoPlay = false)
    {
        Logic = new IngameLogic2(notes, timeLength, difficulty, false, autoPlay);
        Logic.Graded += (sender, e) =>
        {
            Assert.Same(Logic, sender);
            Grades.Add(e.GradeID);
            Events.Add($"grade {e.Note.Info.Lane} {e.GradeID} combo {e.Combo}");
        };
        Logic.InputExecuted += (_, e) => Events.Add($"input {e.Lane} {e.Phase}");
        Logic.Finished += (_, e) =>
        {
            Finishes.Add(e.IsComplete);
            Assert.Same(Logic.IngameResult, e.IngameResult);
        };
    }

    public IngameLogic2 Logic { get; }

    public IIngameResultReadOnly Result => Logic.IngameResult;

    public List<int> Grades { get; } = [];

    public List<string> Events { get; } = [];

    public List<bool> Finishes { get; } = [];

    public static Note Tap(int lane, float time) => new(new NoteInfo(lane, time, 0, 0, 0));

    public static Note Long(int lane, float time, float duration) => new(new NoteInfo(lane, time, duration, 0, 0));

    /// <summary>
    /// Seeks without touching the mask, so a lane pressed earlier counts as held until Up clears
    /// it.
    /// </summary>
    public PlayDriver Frame(float time)
    {
        Logic.Seek(time, mask);
        return this;
    }

    public PlayDriver Down(int lane, float time)
    {
        mask |= (byte)(1 << lane);
        return Frame(time);
    }

    public PlayDriver Up(int lane, float time)
    {
        mask &= (byte)~(1 << lane);
        return Frame(time);
    }
}
