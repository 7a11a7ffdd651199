using Tunova.Ingame;
using Tunova.Ingame.NoteSystem;

namespace Tunova.Server.Plays;

/// <summary>
/// Replays a submitted input log through the judgement engine against the stored chart, stepped exactly as the play
/// screen stepped it (<see cref="InputTimeline"/>), so the replay grades what the player's client graded.
/// </summary>
public static class PlayReplay
{
    /// <summary>
    /// Replays <paramref name="log"/>, then steps on to <paramref name="endTime"/> (the play's length for a completed
    /// play). Returns null for a log no play can have written (see <see cref="InputTimeline.Apply"/>).
    /// </summary>
    public static ReplayResult? Run(IReadOnlyList<NoteInfo> chart, float timeLength, int difficulty, IReadOnlyList<IngameInputInfo> log, float endTime)
    {
        var logic = new IngameLogic2(chart.Select(n => new Note(n)), timeLength, difficulty, false, false);
        var timeline = new InputTimeline(logic, chart);
        if (!timeline.ApplyAll(log)) return null;
        timeline.AdvanceTo(Math.Min(endTime, timeLength));

        var result = logic.IngameResult;
        return new ReplayResult(
            Util.DoubleScoreToIntScore(result.TotalScore), timeline.IsFinished && result.IsCompleted, logic.Combo == logic.NoteCount,
            result.HitCountPerfect, result.HitCountGreat, result.HitCountGood, result.HitCountBad, result.MissCount, result.MaxCombo);
    }
}
