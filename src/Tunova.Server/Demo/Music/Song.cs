namespace Tunova.Server.Demo.Music;

/// <summary>A finished composition: what the synthesiser plays and the charts are written from.</summary>
/// <param name="LengthBeats">Where the music ends; the audio adds a short ring-out after it.</param>
/// <param name="PreviewBeat">Start of the preview excerpt (the first chorus).</param>
public sealed record Song(TempoMap Tempo, IReadOnlyList<SongNote> Notes, double LengthBeats, double PreviewBeat);
