namespace Tunova.Server.Demo.Charts;

/// <summary>
/// The level shown for a chart, from its density (judgeable units per second of play), kept within
/// the range players expect of each difficulty: easy 1–5, normal 4–10, hard 8 and up.
/// </summary>
public static class ChartLevel
{
    public static int Rate(ChartDifficulty difficulty, IReadOnlyList<ChartNote> notes)
    {
        var (low, high) = Range(difficulty);
        return Math.Clamp((int)Math.Round(FromDensity(Density(notes))), low, high);
    }

    public static (int Low, int High) Range(ChartDifficulty difficulty) => difficulty switch
    {
        ChartDifficulty.Easy => (1, 5),
        ChartDifficulty.Normal => (4, 10),
        ChartDifficulty.Hard => (8, 18),
        _ => throw new ArgumentOutOfRangeException(nameof(difficulty), difficulty, null),
    };

    /// <summary>Judgeable units per second between the first note and the last note's end.</summary>
    public static double Density(IReadOnlyList<ChartNote> notes)
    {
        if (notes.Count == 0)
        {
            return 0;
        }
        var units = notes.Sum(n => n.IsLong ? 2 : 1);
        var span = Math.Max(10, notes.Max(n => n.EndSeconds) - notes.Min(n => n.Seconds));
        return units / span;
    }

    private static double FromDensity(double density) => 2.0 * density - 0.6;
}
