/*
 * Plays a chart through IngameLogic2 with key presses worked out from the chart's own notes, and
 * returns the final score, hit counts and input log as one record.
 */
using Tunova.Ingame;
using Tunova.Ingame.NoteSystem;

namespace Tunova.LoadRun;

/// <summary>A chart played perfectly at 60 frames a second by the real judgement engine, with the binary log it writes.</summary>
public sealed record PerfectPlay(int Score, int[] HitCounts, bool IsFullCombo, byte[] Log, float LastNoteEnd)
{
    public static PerfectPlay Of(string patternJson, float length, int difficulty)
    {
        if (!NoteInfo.TryParseArray(patternJson, out var infos)
            || !NotePattern.TrySplit(infos, length, out var pattern))
            throw new InvalidDataException("The chart cannot be read.");
        var notes = pattern.Notes.Select(n => n.Info).ToList();
        var logic = new IngameLogic2(notes.Select(n => new Note(n)), length + 2f, difficulty, false, false);
        var finished = false;
        logic.Finished += (_, _) => finished = true;
        for (var frame = 0; !finished; frame++)
        {
            // Time comes from the frame number rather than from adding up steps, so rounding
            // errors do not build up over a long chart.
            var time = frame / 60f;
            byte mask = 0;
            // Each lane is one bit of the byte, so lanes must be 0 to 7. A note at 1 s lasting 0.5
            // s keeps its bit set until about 1.55 s, and a tap stays down for about three frames.
            foreach (var n in notes)
                if (time >= n.Time && time < n.Time + Math.Max(n.Duration + 0.05f, 3 / 60f)) mask |= (byte)(1 << n.Lane);
            logic.Seek(time, mask);
        }
        var r = logic.IngameResult;
        return new PerfectPlay(Util.DoubleScoreToIntScore(r.TotalScore), [r.HitCountPerfect, r.HitCountGreat, r.HitCountGood, r.HitCountBad, r.MissCount],
            logic.Combo == logic.NoteCount, InputLog.ToBytes(r.InputInfos), notes.Max(n => n.EndTime));
    }
}
