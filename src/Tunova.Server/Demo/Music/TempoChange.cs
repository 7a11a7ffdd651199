namespace Tunova.Server.Demo.Music;

/// <summary>A tempo that holds from <paramref name="Beat"/> (at <paramref name="Seconds"/>) on.</summary>
public sealed record TempoChange(double Beat, double Seconds, double Bpm);
