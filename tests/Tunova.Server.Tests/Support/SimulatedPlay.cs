using Tunova.Ingame;
using Tunova.Ingame.NoteSystem;

namespace Tunova.Server.Tests.Support;

/// <summary>
/// Plays a chart the way the play screen does: 60 frames a second, a lane mask per frame, the real judgement engine,
/// and the real binary log of what was pressed.
/// </summary>
public sealed record SimulatedPlay(double TotalScore, int[] HitCounts, bool IsFullCombo, bool IsCompleted, byte[] Log)
{
    public const float FRAME = 1f / 60f;

    /// <summary>Touches every note on time (a tap for three frames, a hold to past its end) unless its index is in <paramref name="skip"/>.</summary>
    public static SimulatedPlay Run(IReadOnlyList<(int Lane, float Time, float Duration)> notes, float length, int difficulty, params int[] skip) =>
        Run(NoteSkinPerks.NONE, notes, length, difficulty, skip);

    /// <summary>The same, judged with the perks of note skin <paramref name="skin"/> as the play screen sets them.</summary>
    public static SimulatedPlay Run(string skin, IReadOnlyList<(int Lane, float Time, float Duration)> notes, float length, int difficulty, params int[] skip)
    {
        var logic = new IngameLogic2(notes.Select(n => new Note(new NoteInfo(n.Lane, n.Time, n.Duration, 0, 0))), length + 2f, difficulty, false, false);
        NoteSkinPerks.Apply(logic, skin);
        var finished = false;
        logic.Finished += (_, _) => finished = true;
        for (var frame = 0; !finished; frame++)
        {
            var time = frame * FRAME;
            byte mask = 0;
            for (var i = 0; i < notes.Count; i++)
            {
                var n = notes[i];
                if (!skip.Contains(i) && time >= n.Time && time < n.Time + Math.Max(n.Duration + 0.05f, 3 * FRAME)) mask |= (byte)(1 << n.Lane);
            }
            logic.Seek(time, mask);
        }
        var r = logic.IngameResult;
        return new SimulatedPlay(r.TotalScore, [r.HitCountPerfect, r.HitCountGreat, r.HitCountGood, r.HitCountBad, r.MissCount],
            logic.Combo == logic.NoteCount, r.IsCompleted, InputLog.ToBytes(r.InputInfos));
    }
}
