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
    /// Replays <paramref name="log"/> with the perks of note skin <paramref name="skin"/>, then steps on to
    /// <paramref name="endTime"/> (the play's length for a completed play). Returns null for a log no play with those
    /// perks can have written (see <see cref="InputTimeline.Apply"/>).
    /// </summary>
    public static ReplayResult? Run(IReadOnlyList<NoteInfo> chart, float timeLength, int difficulty, IReadOnlyList<IngameInputInfo> log, float endTime,
        string skin = NoteSkinPerks.NONE)
    {
        var logic = new IngameLogic2(chart.Select(n => new Note(n)), timeLength, difficulty, false, false);
        NoteSkinPerks.Apply(logic, skin);
        var timeline = new InputTimeline(logic, chart);
        if (!timeline.ApplyAll(log)) return null;
        timeline.AdvanceTo(Math.Min(endTime, timeLength));

        var result = logic.IngameResult;
        return new ReplayResult(
            Util.DoubleScoreToIntScore(result.TotalScore), timeline.IsFinished && result.IsCompleted, logic.Combo == logic.NoteCount,
            result.HitCountPerfect, result.HitCountGreat, result.HitCountGood, result.HitCountBad, result.MissCount, result.MaxCombo, skin);
    }

    /// <summary>
    /// Whether <paramref name="replay"/> supports a claim of <paramref name="score"/>: the score within
    /// <see cref="PlaysApi.SCORE_TOLERANCE"/>, and for a claimed completion, a completed play.
    /// </summary>
    public static bool Explains(ReplayResult? replay, int score, bool completed) =>
        replay != null && replay.Score + PlaysApi.SCORE_TOLERANCE >= score && (!completed || replay.IsCompleted);

    /// <summary>
    /// Of the replays a play may have been judged by (null for those its log does not fit), the one that explains
    /// the claim with the lowest score, else the highest-scoring one; the first of equals. Null when none fits.
    /// </summary>
    public static ReplayResult? Choose(IEnumerable<ReplayResult?> replays, int score, bool completed)
    {
        var fitting = replays.OfType<ReplayResult>().ToList();
        return fitting.Where(r => Explains(r, score, completed)).OrderBy(r => r.Score).FirstOrDefault()
            ?? fitting.OrderByDescending(r => r.Score).FirstOrDefault();
    }
}
