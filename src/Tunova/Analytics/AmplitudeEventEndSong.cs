using Tunova.Web.Api;

namespace Tunova.Analytics;

/// <summary>A play ended: everything of its start, with how it ended, its grade, time and score.</summary>
public sealed class AmplitudeEventEndSong : AmplitudeEventPlaySong
{
    /// <param name="endStatus">The end status name: "Retry", "Giveup", "Fail" or "Success".</param>
    /// <param name="score">The total score.</param>
    /// <param name="isCompleted">Whether the play was completed; a failed one is graded F, as the result page shows it.</param>
    /// <param name="playTime">The play clock at the end, in seconds.</param>
    public AmplitudeEventEndSong(ProductInfo product, int difficulty, string endStatus, double score, bool isCompleted, float playTime)
        : base(product, difficulty)
    {
        AddProperty("Status", endStatus);
        AddProperty("Grade", Util.GradeString(Util.ScoreToGrade(Util.DoubleScoreToIntScore(score), isCompleted)));
        AddProperty("PlayTime", playTime);
        AddProperty("Score", score);
    }

    public override string Name => "END_SONG";
}
