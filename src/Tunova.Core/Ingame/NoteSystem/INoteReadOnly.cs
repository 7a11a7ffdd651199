namespace Tunova.Ingame.NoteSystem;

/// <summary>A note as event arguments and views see it: its pattern record and its judgement progress.</summary>
public interface INoteReadOnly
{
    NoteInfo Info { get; }

    Note.StatusFlag Status { get; }
}
