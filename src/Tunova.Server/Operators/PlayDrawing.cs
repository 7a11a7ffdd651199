using Tunova.Ingame;
using Tunova.Ingame.NoteSystem;

namespace Tunova.Server.Operators;

/// <summary>
/// What the console draws of a play: the chart's notes and the player's presses and releases on one time axis, each
/// coloured by the judgement the replay of the stored log gave it, so that an operator can judge the play by eye.
/// </summary>
public static class PlayDrawing
{
    /// <summary>A grade of <see cref="IngameLogic2"/> (0 perfect … 4 miss), or this for an input that judged no note and a note never reached.</summary>
    public const int NO_GRADE = -1;

    public sealed record NoteMark(int Lane, float Time, float Duration, int Grade);

    public sealed record InputMark(int Lane, float Time, bool IsDown, int Grade);

    public sealed record DrawingBody(float Length, List<NoteMark> Notes, List<InputMark> Inputs, int ReplayScore);

    /// <summary>Replays <paramref name="log"/> against <paramref name="chart"/> and marks every note and input with its grade.</summary>
    public static DrawingBody Draw(IReadOnlyList<NoteInfo> chart, float timeLength, int difficulty, IReadOnlyList<IngameInputInfo> log, string skin)
    {
        var logic = new IngameLogic2(chart.Select(n => new Note(n)), timeLength, difficulty, false, false);
        NoteSkinPerks.Apply(logic, skin);
        var index = new Dictionary<NoteInfo, int>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < chart.Count; i++) index[chart[i]] = i;
        var noteGrades = Enumerable.Repeat(NO_GRADE, chart.Count).ToArray();
        var inputs = new List<InputMark>(log.Count);
        // The input each lane last sent: a hit graded on the lane is that input's (a tap's press, a hold's release).
        var last = new[] { -1, -1, -1, -1 };
        logic.Graded += (_, e) =>
        {
            if (index.TryGetValue(e.Note.Info, out var note)) noteGrades[note] = e.GradeID;
            var lane = e.Note.Info.Lane;
            if (e.GradeID == IngameLogic2.GRADE_ID_MISS || last[lane] < 0 || inputs[last[lane]].Grade != NO_GRADE) return;
            inputs[last[lane]] = inputs[last[lane]] with { Grade = e.GradeID };
        };

        var timeline = new InputTimeline(logic, chart);
        foreach (var input in log)
        {
            if ((uint)input.Lane < NoteInfo.LANE_COUNT) last[input.Lane] = inputs.Count;
            inputs.Add(new InputMark(input.Lane, input.Time, input.IsDown, NO_GRADE));
            if (!timeline.Apply(input.Lane, input.IsDown, input.Time)) break;
        }
        timeline.AdvanceTo(timeLength);
        var notes = chart.Select((n, i) => new NoteMark(n.Lane, n.Time, n.Duration, noteGrades[i])).ToList();
        return new DrawingBody(timeLength, notes, inputs, Util.DoubleScoreToIntScore(logic.IngameResult.TotalScore));
    }
}
