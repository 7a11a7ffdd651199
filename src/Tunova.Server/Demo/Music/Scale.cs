/*
 * Turns scale degrees into MIDI pitches by looking up semitone offsets within one octave and
 * adding twelve per octave crossed, for positive and negative degrees alike.
 */
namespace Tunova.Server.Demo.Music;

/// <summary>Pitches of a scale by degree, counting from the root (degree 0) up and down.</summary>
public sealed class Scale
{
    private readonly int[] steps;

    public Scale(ScaleKind kind, int rootPitch)
    {
        RootPitch = rootPitch;
        steps = kind switch
        {
            ScaleKind.Major => [0, 2, 4, 5, 7, 9, 11],
            ScaleKind.Minor => [0, 2, 3, 5, 7, 8, 10],
            ScaleKind.Dorian => [0, 2, 3, 5, 7, 9, 10],
            ScaleKind.Mixolydian => [0, 2, 4, 5, 7, 9, 10],
            ScaleKind.MinorPentatonic => [0, 3, 5, 7, 10],
            ScaleKind.HarmonicMinor => [0, 2, 3, 5, 7, 8, 11],
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
        };
    }

    public int RootPitch { get; }

    /// <summary>Degrees in one octave.</summary>
    public int Length => steps.Length;

    public int PitchOf(int degree)
    {
        // Floor, unlike integer division, keeps the index in range below the root: in Major,
        // degree -1 gives octave -1 and index 6, so RootPitch - 12 + 11.
        var octave = (int)Math.Floor(degree / (double)steps.Length);
        return RootPitch + 12 * octave + steps[degree - octave * steps.Length];
    }
}
