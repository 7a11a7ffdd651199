/*
 * Serves a WAV file as a seekable, read-only stream without storing it. Read asks ByteAt for each
 * byte, which takes it from a 44-byte header or works it out from the tone at that frame. Contents
 * depend only on the position, so seeking back gives the same bytes again, and a test can compare
 * what it reads with SampleAt.
 */
using System.Buffers.Binary;

namespace Tunova.Engine.Tests.Audio;

/// <summary>
/// A long 16-bit stereo WAV file that exists only as it is read: its samples are computed from their place, so a test
/// can stream an hour of audio without the test itself holding it. Remembers the furthest byte ever read.
/// </summary>
internal sealed class GeneratedWavStream(int sampleRate, double seconds) : Stream
{
    private const int CHANNELS = 2;
    private const int HEADER = 44;

    /// <summary>
    /// Cast before multiplying, so the data ends on a whole frame: 44100 Hz for 1 s gives 44100 * 2
    /// * 2 = 176400 bytes.
    /// </summary>
    private readonly long dataBytes = (long)(sampleRate * seconds) * CHANNELS * 2;
    private long position;

    /// <summary>
    /// The end of the furthest read; seeking alone does not move it, and reading earlier bytes does
    /// not lower it.
    /// </summary>
    public long FurthestRead { get; private set; }

    public override bool CanRead => true;

    public override bool CanSeek => true;

    public override bool CanWrite => false;

    public override long Length => HEADER + dataBytes;

    public override long Position
    {
        get => position;
        set => position = Math.Clamp(value, 0, Length);
    }

    /// <summary>The sample a frame holds on each channel: a 220 Hz tone.</summary>
    public static short SampleAt(long frame, int sampleRate) => (short)(8000 * Math.Sin(2 * Math.PI * 220 * frame / sampleRate));

    public override int Read(byte[] buffer, int offset, int count)
    {
        // Position never passes Length, so this shortens the last read and gives 0 at the end.
        var n = (int)Math.Min(count, Length - position);
        for (var i = 0; i < n; i++)
        {
            buffer[offset + i] = ByteAt(position + i);
        }
        position += n;
        FurthestRead = Math.Max(FurthestRead, position);
        return n;
    }

    private byte ByteAt(long at)
    {
        if (at < HEADER)
        {
            Span<byte> header = stackalloc byte[HEADER];
            "RIFF"u8.CopyTo(header);
            // The RIFF size leaves out its own first 8 bytes, and is capped where a long stream
            // would overflow the 32-bit field.
            BinaryPrimitives.WriteUInt32LittleEndian(header[4..], (uint)Math.Min(uint.MaxValue, Length - 8));
            "WAVEfmt "u8.CopyTo(header[8..]);
            BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
            BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
            BinaryPrimitives.WriteInt16LittleEndian(header[22..], CHANNELS);
            BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
            BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * CHANNELS * 2);
            BinaryPrimitives.WriteInt16LittleEndian(header[32..], CHANNELS * 2);
            BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
            "data"u8.CopyTo(header[36..]);
            BinaryPrimitives.WriteUInt32LittleEndian(header[40..], (uint)Math.Min(uint.MaxValue, dataBytes));
            return header[(int)at];
        }
        var offset = at - HEADER;
        // Both channels of a 4-byte frame get the same sample, low byte first: offset 7 is frame
        // 1, right channel, high byte.
        var sample = SampleAt(offset / (CHANNELS * 2), sampleRate);
        return offset % 2 == 0 ? (byte)sample : (byte)(sample >> 8);
    }

    public override long Seek(long offset, SeekOrigin origin) => Position = origin switch
    {
        SeekOrigin.Begin => offset,
        SeekOrigin.Current => position + offset,
        _ => Length + offset,
    };

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
