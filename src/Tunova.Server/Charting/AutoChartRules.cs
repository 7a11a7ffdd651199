using Tunova.Server.Demo.Charts;

namespace Tunova.Server.Charting;

/// <summary>How a chart made from recorded music is thinned for each difficulty.</summary>
/// <param name="Steps">Grid steps per beat the notes sit on in straight music (1 beats, 2 eighths, 4 sixteenths).</param>
/// <param name="SwungSteps">The same in swung or triplet music (1 beats, 3 triplet eighths, 6 sixteenth triplets).</param>
/// <param name="Density">Notes per second aimed at, where the music has that many onsets.</param>
/// <param name="ChordStrength">Onsets at least this strong (0..1) on a beat become two-lane chords; above 1 never.</param>
/// <param name="MaxFingers">Most lanes busy at one moment: held notes plus the notes struck then.</param>
/// <param name="Play">Spacing, hold and chord limits shared with the composed charts.</param>
public sealed record AutoChartRules(int Steps, int SwungSteps, double Density, double ChordStrength, int MaxFingers, ChartRules Play)
{
    /// <summary>Longest stretch of playing music without a note to play, so every phrase has some.</summary>
    public const double MAX_GAP_SECONDS = 4;

    public static AutoChartRules For(ChartDifficulty difficulty) => difficulty switch
    {
        ChartDifficulty.Easy => new AutoChartRules(1, 1, 1.2, 2, 2, ChartRules.For(difficulty)),
        ChartDifficulty.Normal => new AutoChartRules(2, 3, 2.6, 0.8, 2, ChartRules.For(difficulty)),
        ChartDifficulty.Hard => new AutoChartRules(4, 6, 5.5, 0.6, 4, ChartRules.For(difficulty)),
        _ => throw new ArgumentOutOfRangeException(nameof(difficulty), difficulty, null),
    };
}
