using System.Buffers.Binary;

namespace Tunova.Server.Tests.Charting.Midi;

/// <summary>
/// A standard MIDI file held as its events with absolute ticks, so a test can read the truth of a piece (its tempo
/// map, notes and meter) and write an edited copy (another tempo, swung eighths, a shorter end) for the synthesiser.
/// </summary>
public sealed class MidiFile
{
    private const byte META = 0xFF;
    private const byte META_TEMPO = 0x51;
    private const byte META_METER = 0x58;
    private const byte META_END = 0x2F;

    private MidiFile(int ticksPerQuarter, IReadOnlyList<MidiEvent> events, int tracks)
    {
        TicksPerQuarter = ticksPerQuarter;
        Events = events;
        Tracks = tracks;
    }

    public int TicksPerQuarter { get; }

    /// <summary>Every event but the tracks' ends, ascending by tick, track order kept for equal ticks.</summary>
    public IReadOnlyList<MidiEvent> Events { get; }

    public int Tracks { get; }

    public static MidiFile Read(byte[] bytes)
    {
        if (bytes.Length < 14 || !bytes.AsSpan(0, 4).SequenceEqual("MThd"u8))
        {
            throw new InvalidDataException("not a MIDI file");
        }

        var tracks = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(10));
        var division = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(12));
        if ((division & 0x8000) != 0)
        {
            throw new InvalidDataException("time-code divisions are not read");
        }

        var events = new List<MidiEvent>();
        var at = 8 + BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(4));
        for (var track = 0; track < tracks; track++)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at + 4));
            ReadTrack(bytes.AsSpan(at + 8, length), track, events);
            at += 8 + length;
        }

        return new MidiFile(division, events.OrderBy(e => e.Tick).ThenBy(e => e.Track).ToList(), tracks);
    }

    private static void ReadTrack(ReadOnlySpan<byte> data, int track, List<MidiEvent> events)
    {
        long tick = 0;
        byte running = 0;
        var at = 0;
        while (at < data.Length)
        {
            tick += ReadNumber(data, ref at);
            var status = data[at];
            int start;
            if (status == META)
            {
                start = at;
                at += 2;
                var length = ReadNumber(data, ref at);
                at += (int)length;
                if (data[start + 1] == META_END)
                {
                    return;
                }
            }
            else if (status is 0xF0 or 0xF7)
            {
                start = at++;
                at += (int)ReadNumber(data, ref at);
            }
            else
            {
                if ((status & 0x80) != 0)
                {
                    running = status;
                    at++;
                }

                // Running status: the message is stored whole, with its status byte, so it can be written alone.
                var size = (running & 0xF0) is 0xC0 or 0xD0 ? 1 : 2;
                events.Add(new MidiEvent(tick, track, [running, .. data.Slice(at, size)]));
                at += size;
                continue;
            }

            events.Add(new MidiEvent(tick, track, data[start..at].ToArray()));
        }
    }

    private static long ReadNumber(ReadOnlySpan<byte> data, ref int at)
    {
        long value = 0;
        byte part;
        do
        {
            part = data[at++];
            value = (value << 7) | (part & 0x7Fu);
        }
        while ((part & 0x80) != 0);
        return value;
    }

    /// <summary>The file as bytes: format 1, one chunk per track.</summary>
    public byte[] Write()
    {
        using var file = new MemoryStream();
        file.Write("MThd"u8);
        Span<byte> header = stackalloc byte[10];
        BinaryPrimitives.WriteInt32BigEndian(header, 6);
        BinaryPrimitives.WriteUInt16BigEndian(header[4..], 1);
        BinaryPrimitives.WriteUInt16BigEndian(header[6..], (ushort)Tracks);
        BinaryPrimitives.WriteUInt16BigEndian(header[8..], (ushort)TicksPerQuarter);
        file.Write(header);
        Span<byte> length = stackalloc byte[4];
        for (var track = 0; track < Tracks; track++)
        {
            var chunk = new List<byte>();
            long tick = 0;
            foreach (var e in Events.Where(e => e.Track == track).OrderBy(e => e.Tick))
            {
                WriteNumber(chunk, e.Tick - tick);
                chunk.AddRange(e.Bytes);
                tick = e.Tick;
            }

            chunk.AddRange([0, META, META_END, 0]);
            file.Write("MTrk"u8);
            BinaryPrimitives.WriteInt32BigEndian(length, chunk.Count);
            file.Write(length);
            file.Write(chunk.ToArray());
        }

        return file.ToArray();
    }

    private static void WriteNumber(List<byte> chunk, long value)
    {
        var parts = new Stack<byte>();
        parts.Push((byte)(value & 0x7F));
        while ((value >>= 7) > 0)
        {
            parts.Push((byte)(0x80 | (value & 0x7F)));
        }

        chunk.AddRange(parts);
    }

    /// <summary>Tempo changes in quarter notes a minute, the first at tick 0 (120 when the file sets none there).</summary>
    public IReadOnlyList<(long Tick, double Bpm)> Tempo()
    {
        var found = new List<(long Tick, double Bpm)> { (0, 120) };
        foreach (var e in Events.Where(e => e.IsMeta(META_TEMPO)))
        {
            var data = e.MetaData;
            var bpm = 60e6 / ((data[0] << 16) | (data[1] << 8) | data[2]);
            if (found[^1].Tick == e.Tick)
            {
                found[^1] = (e.Tick, bpm);
            }
            else if (Math.Abs(found[^1].Bpm - bpm) > 1e-9)
            {
                found.Add((e.Tick, bpm));
            }
        }

        return found;
    }

    /// <summary>Meters (beats a bar, the beat's note value) from their ticks; 4/4 from the start when the file sets none.</summary>
    public IReadOnlyList<(long Tick, int Beats, int Unit)> Meters()
    {
        var found = new List<(long Tick, int Beats, int Unit)> { (0, 4, 4) };
        foreach (var e in Events.Where(e => e.IsMeta(META_METER)))
        {
            var meter = (e.Tick, (int)e.MetaData[0], 1 << e.MetaData[1]);
            if (found[^1].Tick == e.Tick)
            {
                found[^1] = meter;
            }
            else
            {
                found.Add(meter);
            }
        }

        return found;
    }

    /// <summary>The seconds from the start at <paramref name="tick"/> on the file's tempo map.</summary>
    public double SecondsAt(long tick)
    {
        var tempo = Tempo();
        var seconds = 0.0;
        for (var i = 0; i < tempo.Count && tempo[i].Tick < tick; i++)
        {
            var end = i + 1 < tempo.Count ? Math.Min(tick, tempo[i + 1].Tick) : tick;
            seconds += (end - tempo[i].Tick) * 60 / (tempo[i].Bpm * TicksPerQuarter);
        }

        return seconds;
    }

    /// <summary>The first tick at or after <paramref name="seconds"/> from the start.</summary>
    public long TickAt(double seconds)
    {
        long low = 0, high = Math.Max(1, EndTick);
        while (SecondsAt(high) < seconds)
        {
            high *= 2;
        }

        while (low < high)
        {
            var middle = (low + high) / 2;
            if (SecondsAt(middle) < seconds)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }

        return low;
    }

    /// <summary>The ticks of every struck note (a note-on of non-zero velocity), ascending.</summary>
    public IEnumerable<long> NoteTicks() => Events.Where(e => e.IsNoteOn).Select(e => e.Tick);

    /// <summary>The ticks of the struck notes whose sound starts with an attack a listener hears: not the General MIDI
    /// ensembles, choirs, pads and effects, which swell in too slowly to be heard starting.</summary>
    public IEnumerable<long> AttackTicks()
    {
        var programs = new int[16];
        foreach (var e in Events)
        {
            var channel = e.Bytes[0] & 0x0F;
            if (e.IsChannel && (e.Bytes[0] & 0xF0) == 0xC0)
            {
                programs[channel] = e.Bytes[1];
            }
            else if (e.IsNoteOn && (channel == DRUM_CHANNEL || !Swells(programs[channel])))
            {
                yield return e.Tick;
            }
        }
    }

    private const int DRUM_CHANNEL = 9;

    private static bool Swells(int program) => program is (>= 48 and <= 54) or (>= 88 and <= 103);

    /// <summary>The tick of the last note's release (or the last event).</summary>
    public long EndTick => Events.Count == 0 ? 0 : Events[^1].Tick;

    /// <summary>This piece with its tempo events replaced by <paramref name="tempo"/>.</summary>
    public MidiFile WithTempo(IEnumerable<(long Tick, double Bpm)> tempo)
    {
        var kept = Events.Where(e => !e.IsMeta(META_TEMPO)).ToList();
        foreach (var (tick, bpm) in tempo)
        {
            var micros = (int)Math.Round(60e6 / bpm);
            kept.Add(new MidiEvent(tick, 0, [META, META_TEMPO, 3, (byte)(micros >> 16), (byte)(micros >> 8), (byte)micros]));
        }

        return new MidiFile(TicksPerQuarter, kept.OrderBy(e => e.Tick).ThenBy(e => e.Track).ToList(), Tracks);
    }

    /// <summary>
    /// This piece with every event's place in its beat moved so the first half of each beat lasts
    /// <paramref name="longShare"/> of it: 2/3 turns straight eighths into a triplet swing.
    /// </summary>
    public MidiFile Swung(double longShare)
    {
        var beat = TicksPerQuarter;
        long Move(long tick)
        {
            var within = tick % beat;
            var moved = within < beat / 2.0
                ? within * longShare * 2
                : beat * longShare + (within - beat / 2.0) * (1 - longShare) * 2;
            return tick - within + (long)Math.Round(moved);
        }

        return new MidiFile(TicksPerQuarter, Events.Select(e => e with { Tick = Move(e.Tick) }).OrderBy(e => e.Tick).ThenBy(e => e.Track).ToList(), Tracks);
    }

    /// <summary>
    /// A piece in 4/4 turned into 3/4 by leaving out the last beat of every bar: notes struck there are dropped, and
    /// whatever else happens there (releases, controllers) moves to the end of the shortened bar.
    /// </summary>
    public MidiFile InThree()
    {
        long beat = TicksPerQuarter;
        long Move(long tick)
        {
            var (bar, within) = (tick / (4 * beat), tick % (4 * beat));
            return bar * 3 * beat + Math.Min(within, 3 * beat);
        }

        var kept = Events
            .Where(e => !(e.IsNoteOn && e.Tick % (4 * beat) >= 3 * beat) && !e.IsMeta(META_METER))
            .Select(e => e with { Tick = Move(e.Tick) })
            .Append(new MidiEvent(0, 0, [META, META_METER, 4, 3, 2, 24, 8]))
            .OrderBy(e => e.Tick).ThenBy(e => e.Track).ToList();
        return new MidiFile(TicksPerQuarter, kept, Tracks);
    }

    /// <summary>This piece up to <paramref name="tick"/>: no note starts later, and every note sounding then is released there.</summary>
    public MidiFile Until(long tick)
    {
        var kept = Events.Where(e => e.Tick < tick && (e.IsChannel || e.IsMeta(META_TEMPO) || e.IsMeta(META_METER))).ToList();
        for (var channel = 0; channel < 16; channel++)
        {
            // Controller 64 lifts the sustain pedal, 123 releases all notes of the channel.
            kept.Add(new MidiEvent(tick, 0, [(byte)(0xB0 | channel), 64, 0]));
            kept.Add(new MidiEvent(tick, 0, [(byte)(0xB0 | channel), 123, 0]));
        }

        return new MidiFile(TicksPerQuarter, kept, Tracks);
    }
}
