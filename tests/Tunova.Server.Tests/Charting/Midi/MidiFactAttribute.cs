namespace Tunova.Server.Tests.Charting.Midi;

/// <summary>A fact that runs only where the MIDI pieces, their synthesiser and soundfont are installed.</summary>
public sealed class MidiFactAttribute : FactAttribute
{
    public MidiFactAttribute()
    {
        if (!HeldOutPiece.IsInstalled)
        {
            Skip = HeldOutPiece.SKIP_REASON;
        }
    }
}
