namespace Tunova.Server.Demo.Music;

/// <summary>The scale a song's melody and chords are drawn from.</summary>
public enum ScaleKind
{
    Major,
    Minor,
    Dorian,
    Mixolydian,
    MinorPentatonic,
    HarmonicMinor,
}
