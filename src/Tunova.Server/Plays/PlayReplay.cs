using Tunova.Ingame;
using Tunova.Ingame.NoteSystem;

namespace Tunova.Server.Plays;

/// <summary>
/// Replays a submitted input log through the judgement engine against the stored chart. The logged presses and
/// releases happen at their logged clock times. Between them the engine only changes when the clock crosses a
/// note's limit (a head passing its window, a hold reaching its end, a tail passing its window), so the clock is
/// stepped just past each such limit in time order: misses and held tails are graded in the order the play met
/// them, without stepping every frame.
/// </summary>
public static class PlayReplay
{
    /// <summary>How far past a limit the clock is stepped, seconds: far below a frame.</summary>
    public const float PAST_LIMIT = 1e-4f;

    /// <summary>Logged times may start before 0 (the countdown) but not earlier than this, seconds.</summary>
    public const float EARLIEST_TIME = -10f;

    private const float WIDEST_WINDOW = 0.16f;

    /// <summary>
    /// Replays <paramref name="log"/> until <paramref name="endTime"/> (at most the play's length). Returns null for a
    /// log the game cannot have written: times going backwards or outside the play, or a release of a lane not held.
    /// </summary>
    public static ReplayResult? Run(IReadOnlyList<NoteInfo> chart, float timeLength, int difficulty, IReadOnlyList<IngameInputInfo> log, float endTime)
    {
        var logic = new IngameLogic2(chart.Select(n => new Note(n)), timeLength, difficulty, false, false);
        var finished = false;
        logic.Finished += (_, _) => finished = true;
        var limits = Limits(chart);
        var next = 0;

        endTime = Math.Min(endTime, timeLength);
        byte mask = 0;
        var clock = float.NegativeInfinity;
        var i = 0;
        while (i < log.Count && !finished)
        {
            var time = log[i].Time;
            if (time < clock || time < EARLIEST_TIME || time > timeLength) return null;
            next = StepTo(logic, limits, next, time, mask, ref finished);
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
            StepTo(logic, limits, next, endTime, mask, ref finished);
            if (!finished) logic.Seek(Math.Max(clock, endTime), mask);
        }

        var result = logic.IngameResult;
        return new ReplayResult(
            Util.DoubleScoreToIntScore(result.TotalScore), finished && result.IsCompleted, logic.Combo == logic.NoteCount,
            result.HitCountPerfect, result.HitCountGreat, result.HitCountGood, result.HitCountBad, result.MissCount, result.MaxCombo);
    }

    /// <summary>Every clock value past which the engine may grade something by itself, ascending.</summary>
    private static float[] Limits(IReadOnlyList<NoteInfo> chart)
    {
        var limits = new List<float>(chart.Count * 3);
        foreach (var note in chart)
        {
            limits.Add(note.Time + WIDEST_WINDOW);
            if (!note.IsLongNote) continue;
            limits.Add(note.EndTime);
            limits.Add(note.EndTime + WIDEST_WINDOW);
        }
        limits.Sort();
        return [.. limits];
    }

    /// <summary>Seeks just past every limit before <paramref name="target"/>, from limit <paramref name="next"/> on; returns the next limit's index.</summary>
    private static int StepTo(IngameLogic2 logic, float[] limits, int next, float target, byte mask, ref bool finished)
    {
        for (; next < limits.Length && limits[next] + PAST_LIMIT < target && !finished; next++)
            logic.Seek(limits[next] + PAST_LIMIT, mask);
        return next;
    }
}
