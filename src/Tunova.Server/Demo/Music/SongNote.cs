namespace Tunova.Server.Demo.Music;

/// <summary>One note of a composition, placed in beats.</summary>
/// <param name="Beat">Start, in beats from the start of the song.</param>
/// <param name="LengthBeats">Sounding length in beats (drums ring out on their own).</param>
/// <param name="Pitch">MIDI pitch; unused by drums.</param>
/// <param name="Velocity">Loudness 0..1.</param>
/// <param name="Grid">The coarsest grid the note sits on before swing: 1 on a beat, 2 on an eighth, 4 on a sixteenth.</param>
public sealed record SongNote(Instrument Instrument, double Beat, double LengthBeats, int Pitch, float Velocity, int Grid);
