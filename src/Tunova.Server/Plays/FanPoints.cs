namespace Tunova.Server.Plays;

/// <summary>
/// Fan points of a finished play, by part. Only a completed play earns them: the score in thousands, ten per chart
/// level, a first clear of the chart, a full combo, an S grade ("super play"), and a tenth more for premium players.
/// </summary>
public sealed record FanPoints(long Score, long Difficulty, long FirstPlay, long FullCombo, long SuperPlay, long Premium)
{
    public const int FIRST_PLAY = 50;
    public const int FULL_COMBO = 30;
    public const int SUPER_PLAY = 20;
    public const int PER_LEVEL = 10;
    public const int SUPER_PLAY_SCORE = 95000;

    public static readonly FanPoints NONE = new(0, 0, 0, 0, 0, 0);

    public long Total => Score + Difficulty + FirstPlay + FullCombo + SuperPlay + Premium;

    public static FanPoints For(bool completed, int score, int chartLevel, bool firstClear, bool fullCombo, bool premium)
    {
        if (!completed) return NONE;
        var points = new FanPoints(score / 1000, chartLevel * PER_LEVEL, firstClear ? FIRST_PLAY : 0,
            fullCombo ? FULL_COMBO : 0, score > SUPER_PLAY_SCORE ? SUPER_PLAY : 0, 0);
        return premium ? points with { Premium = points.Total / 10 } : points;
    }
}
