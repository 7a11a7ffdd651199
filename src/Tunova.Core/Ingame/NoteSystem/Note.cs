namespace Tunova.Ingame.NoteSystem;

/// <summary>
/// One note or marker of a play, shared by reference between the play's lists, detectors and views.
/// Frame thread only.
/// </summary>
public sealed class Note : INoteReadOnly
{
    /// <summary>
    /// Judgement progress as four bits: 4 head passed, 8 tail passed, 16 head graded, 32 tail graded.
    /// Some names share a value, so readers test bits rather than names.
    /// </summary>
    public enum StatusFlag : byte
    {
        NONE = 0,
        WAIT = 0,
        PASSED_BEGIN = 4,
        PASSED_END = 12,
        /// <summary>Finished without grade bits: missed, or a hold let go too early.</summary>
        MISSED = 12,
        GRADE_BEGIN = 16,
        /// <summary>A long note whose head was hit and that is being held.</summary>
        PRESSED = 20,
        GRADE_END = 48,
        /// <summary>A long note finished by a hit tail.</summary>
        RELEASED = 60,
        /// <summary>A tap note that was hit.</summary>
        HITTED = 60,
    }

    public Note(NoteInfo info)
    {
        Info = info;
    }

    public NoteInfo Info { get; }

    /// <summary>Starts at <see cref="StatusFlag.WAIT"/>; only the judgement engine writes it.</summary>
    public StatusFlag Status { get; internal set; } = StatusFlag.WAIT;
}
