namespace Tunova.Server.Charting;

/// <summary>A note that may be charted for an onset: its time (the grid's, or the onset's own), and how much it is worth keeping.</summary>
/// <param name="Step">The grid step the onset falls on, so one step is charted once.</param>
/// <param name="IsChord">Struck on two lanes at once.</param>
public sealed record ChartCandidate(double Seconds, double Step, Onset Onset, bool OnBeat, double Priority, bool IsChord = false);
