namespace Tunova.Ingame;

/// <summary>The result of one play as the play screen shows and sends it.</summary>
public interface IIngameResultReadOnly
{
    double BaseScore { get; }

    double ComboScore { get; }

    /// <summary><see cref="BaseScore"/> + <see cref="ComboScore"/>.</summary>
    double TotalScore { get; }

    int HitCountPerfect { get; }

    int HitCountGreat { get; }

    int HitCountGood { get; }

    int HitCountBad { get; }

    int MissCount { get; }

    int MaxCombo { get; }

    /// <summary>The clock reached the play's length; false for a play ended by an empty life gauge or not ended yet.</summary>
    bool IsCompleted { get; }

    /// <summary>Every press and release in the order they happened.</summary>
    IReadOnlyList<IngameInputInfo> InputInfos { get; }

    /// <summary>
    /// The timing error of every press that was graded on a note's head (taps and hold heads), in order: the judged
    /// press time minus the note's time, seconds, positive for a late press. Releases and misses are not in it.
    /// </summary>
    IReadOnlyList<float> TimingErrors { get; }
}
