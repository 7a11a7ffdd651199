using Tunova.Server.Demo.Charts;
using Tunova.Server.Demo.Music;

namespace Tunova.Server.Charting;

/// <summary>What the analysis of one recording found, and the charts made from it (easy, normal, hard; none for silence).</summary>
public sealed record ChartedTrack(double LengthSeconds, IReadOnlyList<Onset> Onsets, IReadOnlyList<TempoChange> Tempo, IReadOnlyList<Chart> Charts);
