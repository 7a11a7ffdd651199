namespace Tunova.Server.Charting;

/// <summary>A grid time an onset was snapped to, and how much it is worth keeping.</summary>
/// <param name="IsChord">Struck on two lanes at once.</param>
public sealed record ChartCandidate(double Seconds, Onset Onset, bool OnBeat, double Priority, bool IsChord = false);
