namespace Tunova.Server.Tests.Charting.Midi;

/// <summary>A theory that runs only where the MIDI pieces, their synthesiser and soundfont are installed.</summary>
public sealed class MidiTheoryAttribute : TheoryAttribute
{
    public MidiTheoryAttribute()
    {
        if (!HeldOutPiece.IsInstalled)
        {
            Skip = HeldOutPiece.SKIP_REASON;
        }
    }
}
