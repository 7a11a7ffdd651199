using Tunova.Ingame.NoteSystem;

namespace Tunova.Ingame;

/// <summary>
/// The one way timed lane presses and releases drive the judgement engine, shared by the play screen and the
/// service's replay of its log, so both grade the same notes in the same order and reach the same score.
/// Every press or release is a step of its own at its own time. Between them the engine changes only when the
/// clock crosses a note's limit (a head leaving its window, a hold reaching its end, a tail leaving its window) or
/// the play's length, so the clock is stepped just past each limit in time order, whenever a frame or a record
/// asks for a later time. Times never go backwards: a caller that cannot promise it clamps with <see cref="Time"/>.
/// A log is valid exactly when <see cref="Apply"/> accepts each record in turn.
/// </summary>
public sealed class InputTimeline
{
    /// <summary>How far past a limit the clock is stepped, seconds: far below a frame.</summary>
    public const float PAST_LIMIT = 1e-4f;

    /// <summary>Logged times may start before 0 (the count-in) but not earlier than this, seconds.</summary>
    public const float EARLIEST_TIME = -10f;

    private readonly IngameLogic2 logic;
    private readonly float[] limits;
    private int next;
    private bool finished;

    /// <param name="logic">A new engine over <paramref name="notes"/>, not played by itself.</param>
    public InputTimeline(IngameLogic2 logic, IEnumerable<NoteInfo> notes)
    {
        this.logic = logic;
        logic.Finished += (_, _) => finished = true;
        var list = new List<float>();
        foreach (var note in notes)
        {
            list.Add(note.Time + IngameLogic2.GRADE_RANGE[IngameLogic2.GRADE_ID_BAD]);
            if (!note.IsLongNote) continue;
            list.Add(note.EndTime);
            list.Add(note.EndTime + IngameLogic2.GRADE_RANGE[IngameLogic2.GRADE_ID_BAD]);
        }
        list.Sort();
        limits = [.. list];
    }

    /// <summary>The latest time stepped to, seconds; −∞ before the first step.</summary>
    public float Time { get; private set; } = float.NegativeInfinity;

    /// <summary>The lanes held now, bit i for lane i.</summary>
    public byte Mask { get; private set; }

    /// <summary>The play has ended (completed or failed); nothing more is judged.</summary>
    public bool IsFinished => finished;

    /// <summary>
    /// Steps the engine to <paramref name="time"/>: just past every limit before it, then, once the play's length is
    /// reached, to the length itself, which ends the play. An earlier time than <see cref="Time"/> changes nothing.
    /// </summary>
    public void AdvanceTo(float time)
    {
        if (finished || !(time > Time)) return;
        var target = MathF.Min(time, logic.TimeLength);
        for (; next < limits.Length && limits[next] + PAST_LIMIT < target && !finished; next++)
        {
            logic.Seek(limits[next] + PAST_LIMIT, Mask);
        }
        Time = time;
        if (!finished && time >= logic.TimeLength)
        {
            logic.Seek(logic.TimeLength, Mask);
        }
    }

    /// <summary>
    /// A press (a new touch on <paramref name="lane"/>, even if another already holds it) or a release (the lane's
    /// last touch lifted) at <paramref name="time"/>. Returns false, changing nothing, for what no play can hold:
    /// a lane outside 0..3, a time that is not finite, earlier than <see cref="EARLIEST_TIME"/> or than the last step,
    /// a release of a lane not held, or any input once the play has ended (also when stepping to it ends the play).
    /// </summary>
    public bool Apply(int lane, bool isDown, float time)
    {
        if ((uint)lane >= NoteInfo.LANE_COUNT || !float.IsFinite(time) || time < EARLIEST_TIME || time < Time || finished) return false;
        var bit = (byte)(1 << lane);
        if (!isDown && (Mask & bit) == 0) return false;
        AdvanceTo(time);
        if (finished) return false;
        if (isDown)
        {
            // A new touch on a held lane: the engine must see it as a press, not as the same touch going on.
            logic.ForceResetPrevInput(lane);
            Mask |= bit;
        }
        else
        {
            Mask &= (byte)~bit;
        }
        Time = time;
        logic.Seek(time, Mask);
        return true;
    }

    /// <summary>Replays a whole log from the start; false at its first record that no play can hold.</summary>
    public bool ApplyAll(IReadOnlyList<IngameInputInfo> log)
    {
        for (var i = 0; i < log.Count; i++)
        {
            if (!Apply(log[i].Lane, log[i].IsDown, log[i].Time)) return false;
        }
        return true;
    }
}
