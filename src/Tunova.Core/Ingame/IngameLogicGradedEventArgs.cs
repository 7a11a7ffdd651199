using Tunova.Ingame.NoteSystem;

namespace Tunova.Ingame;

/// <summary>A note was graded.</summary>
public sealed class IngameLogicGradedEventArgs : EventArgs
{
    public IngameLogicGradedEventArgs(INoteReadOnly note, int gradeID, int combo, double score)
    {
        Note = note;
        GradeID = gradeID;
        Combo = combo;
        Score = score;
    }

    public INoteReadOnly Note { get; }

    /// <summary><see cref="IngameLogic2.GRADE_ID_PERFECT"/> … <see cref="IngameLogic2.GRADE_ID_MISS"/>, after any shield.</summary>
    public int GradeID { get; }

    /// <summary>The combo after the grade.</summary>
    public int Combo { get; }

    /// <summary>The total score after the grade.</summary>
    public double Score { get; }
}
