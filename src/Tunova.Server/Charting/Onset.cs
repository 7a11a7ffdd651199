namespace Tunova.Server.Charting;

/// <summary>A sound starting in the music.</summary>
/// <param name="Seconds">When it starts, from the start of the audio.</param>
/// <param name="Strength">How sharply the spectrum rose there, relative to the track's strong onsets (0..1]: 1 for the strongest twentieth.</param>
/// <param name="SustainSeconds">How long its energy held before falling away: long sounds become hold notes.</param>
/// <param name="Low">How much of the rise was in the lowest band (kick drums, bass), relative to the track's largest (0..1).</param>
public sealed record Onset(double Seconds, double Strength, double SustainSeconds, double Low);
