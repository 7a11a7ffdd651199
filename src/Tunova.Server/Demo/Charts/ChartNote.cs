namespace Tunova.Server.Demo.Charts;

/// <summary>A playable note of a chart: a tap when <paramref name="DurationSeconds"/> is 0, else a hold.</summary>
/// <param name="Lane">0 (leftmost) to 3.</param>
public sealed record ChartNote(int Lane, double Seconds, double DurationSeconds)
{
    public bool IsLong => DurationSeconds > 0;

    public double EndSeconds => Seconds + DurationSeconds;
}
