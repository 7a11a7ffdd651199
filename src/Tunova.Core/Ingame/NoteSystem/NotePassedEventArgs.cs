namespace Tunova.Ingame.NoteSystem;

/// <summary>A note that a <see cref="NoteDetector"/> cursor has moved past.</summary>
public sealed class NotePassedEventArgs : EventArgs
{
    public NotePassedEventArgs(Note passedNote)
    {
        PassedNote = passedNote;
    }

    public Note PassedNote { get; }
}
