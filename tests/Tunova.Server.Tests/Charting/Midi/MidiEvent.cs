namespace Tunova.Server.Tests.Charting.Midi;

/// <summary>One message of a MIDI track at its absolute tick, stored whole (status byte included, running status expanded).</summary>
public sealed record MidiEvent(long Tick, int Track, byte[] Bytes)
{
    public bool IsChannel => Bytes[0] < 0xF0;

    public bool IsNoteOn => (Bytes[0] & 0xF0) == 0x90 && Bytes[2] > 0;

    public bool IsMeta(byte type) => Bytes[0] == 0xFF && Bytes[1] == type;

    /// <summary>The data of a meta event, after its type and length.</summary>
    public ReadOnlySpan<byte> MetaData
    {
        get
        {
            var at = 2;
            while ((Bytes[at] & 0x80) != 0)
            {
                at++;
            }

            return Bytes.AsSpan(at + 1);
        }
    }
}
