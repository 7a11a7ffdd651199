using Tunova.Ingame;
using Tunova.Ingame.NoteSystem;

namespace Tunova.Server.Plays;

/// <summary>
/// Replays a submitted input log through the judgement engine against the stored chart. The logged presses and
/// releases happen at their logged clock times; between them the clock is stepped finely, as the client's frames
/// did, so that misses and held tails are graded in the order the play met them.
/// </summary>
public static class PlayReplay
{
    /// <summary>Clock step between logged events, seconds: finer than the client's frames.</summary>
    public const float STEP = 1f / 120f;

    /// <summary>Logged times may start before 0 (the countdown) but not earlier than this, seconds.</summary>
    public const float EARLIEST_TIME = -10f;

    /// <summary>
    /// Replays <paramref name="log"/> until <paramref name="endTime"/> (at most the play's length). Returns null for a
    /// log the game cannot have written: times going backwards or outside the play, or a release of a lane not held.
    /// </summary>
    public static ReplayResult? Run(IReadOnlyList<NoteInfo> chart, float timeLength, int difficulty, IReadOnlyList<IngameInputInfo> log, float endTime)
    {
        var logic = new IngameLogic2(chart.Select(n => new Note(n)), timeLength, difficulty, false, false);
        var finished = false;
        logic.Finished += (_, _) => finished = true;

        endTime = Math.Min(endTime, timeLength);
        byte mask = 0;
        var clock = log.Count > 0 ? Math.Min(0f, log[0].Time) : 0f;
        var i = 0;
        while (i < log.Count && !finished)
        {
            var time = log[i].Time;
            if (time < clock || time < EARLIEST_TIME || time > timeLength) return null;
            clock = StepTo(logic, clock, time, mask, ref finished);
            if (finished) break;

            // One frame logs at most one edge per lane; a second edge of the same lane at the same time is the next frame.
            var lanesInFrame = 0;
            for (; i < log.Count && log[i].Time == time && (lanesInFrame & (1 << log[i].Lane)) == 0; i++)
            {
                var record = log[i];
                var bit = (byte)(1 << record.Lane);
                lanesInFrame |= bit;
                if (record.IsDown)
                {
                    // A new touch on a lane still held: the client resets the lane so the touch counts as a press.
                    if ((mask & bit) != 0) logic.ForceResetPrevInput(record.Lane);
                    mask |= bit;
                }
                else
                {
                    if ((mask & bit) == 0) return null;
                    mask &= (byte)~bit;
                }
            }
            logic.Seek(time, mask);
            clock = time;
        }
        if (!finished)
        {
            clock = StepTo(logic, clock, endTime, mask, ref finished);
            if (!finished) logic.Seek(Math.Max(clock, endTime), mask);
        }

        var result = logic.IngameResult;
        return new ReplayResult(
            Util.DoubleScoreToIntScore(result.TotalScore), finished && result.IsCompleted, logic.Combo == logic.NoteCount,
            result.HitCountPerfect, result.HitCountGreat, result.HitCountGood, result.HitCountBad, result.MissCount, result.MaxCombo);
    }

    /// <summary>Seeks every <see cref="STEP"/> from <paramref name="clock"/> up to (not including) <paramref name="target"/>.</summary>
    private static float StepTo(IngameLogic2 logic, float clock, float target, byte mask, ref bool finished)
    {
        for (var t = clock + STEP; t < target && !finished; t += STEP)
        {
            logic.Seek(t, mask);
            clock = t;
        }
        return clock;
    }
}
