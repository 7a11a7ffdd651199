namespace Tunova.Ingame;

/// <summary>The result of one play, written by the judgement engine.</summary>
public sealed class IngameResult : IIngameResultReadOnly
{
    /// <summary>Records the input log has room for before it grows; no record is ever dropped.</summary>
    public const int INPUT_INFO_CAPACITY = 2048;

    private readonly List<IngameInputInfo> inputInfos = new(INPUT_INFO_CAPACITY);
    private readonly List<float> timingErrors = new(INPUT_INFO_CAPACITY / 2);

    public double BaseScore { get; set; }

    public double ComboScore { get; set; }

    public double TotalScore => BaseScore + ComboScore;

    public int HitCountPerfect { get; set; }

    public int HitCountGreat { get; set; }

    public int HitCountGood { get; set; }

    public int HitCountBad { get; set; }

    public int MissCount { get; set; }

    public int MaxCombo { get; set; }

    public bool IsCompleted { get; set; }

    public IReadOnlyList<IngameInputInfo> InputInfos => inputInfos;

    public IReadOnlyList<float> TimingErrors => timingErrors;

    public void AddInputInfo(IngameInputInfo inputInfo) => inputInfos.Add(inputInfo);

    public void AddTimingError(float error) => timingErrors.Add(error);
}
