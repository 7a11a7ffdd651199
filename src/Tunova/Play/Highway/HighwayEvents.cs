using Tunova.Ingame;
using Tunova.Ingame.NoteSystem;

namespace Tunova.UI.Controls;

/// <summary>
/// Shows the judgement engine's events on the highway and the grade display: lane highlights on touches; on a grade
/// the grade word and combo, the grade line, the hit, held and kill effects. The play screen adds its own handlers
/// (score, life, vibration) beside these. Detach with <see cref="Dispose"/> when the play ends.
/// </summary>
public sealed class HighwayEvents : IDisposable
{
    private readonly IngameLogic2 logic;
    private readonly ControlNotePanel2 panel;
    private readonly ControlGrade grade;
    private readonly Func<float> clock;

    /// <param name="clock">The play clock, read when a tap's kill effect is placed.</param>
    public HighwayEvents(IngameLogic2 logic, ControlNotePanel2 panel, ControlGrade grade, Func<float> clock)
    {
        this.logic = logic;
        this.panel = panel;
        this.grade = grade;
        this.clock = clock;
        logic.InputExecuted += OnInputExecuted;
        logic.Graded += OnGraded;
    }

    public void Dispose()
    {
        logic.InputExecuted -= OnInputExecuted;
        logic.Graded -= OnGraded;
    }

    private void OnInputExecuted(object? sender, IngameLogicInputEventArgs e) =>
        panel.TweenLane(e.Lane, e.Phase == IngameLogicInputEventArgs.InputPhase.BEGIN);

    private void OnGraded(object? sender, IngameLogicGradedEventArgs e)
    {
        var lane = e.Note.Info.Lane;
        if (e.GradeID == IngameLogic2.GRADE_ID_MISS)
        {
            grade.ShowMiss(e.Combo);
            panel.TweenGradeLine(ControlNotePanel2.GradeLineTween.MISSED);
            panel.TweenFxHitLong(lane, false);
            return;
        }
        var type = logic.IngameResult.HitCountPerfect == logic.NoteCount ? ControlGrade.GradeType.SUPERPLAY
            : e.Combo == logic.NoteCount ? ControlGrade.GradeType.FULLCOMBO
            : ControlGrade.GradeType.DEFAULT;
        grade.Show(e.Combo, e.GradeID, type);
        panel.TweenGradeLine(ControlNotePanel2.GradeLineTween.HITTED);
        var isLong = e.Note.Info.IsLongNote;
        panel.TweenFXHit(lane, isLong);
        var pressed = e.Note.Status == Note.StatusFlag.PRESSED;
        if (isLong)
        {
            panel.TweenFxHitLong(lane, pressed);
        }
        if (!pressed)
        {
            panel.TweenFxNoteKill(e.Note, clock());
        }
    }
}
