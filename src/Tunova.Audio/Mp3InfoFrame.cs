using System.Buffers.Binary;

namespace Tunova.Audio;

/// <summary>
/// The Xing/LAME "Info" frame that encoders put first in an MP3: a frame of no audio that counts the frames and,
/// in its LAME extension, the encoder delay and padding around the music. Decoders disagree on it (some play it as
/// a frame of silence, some skip it, some trim part of the delay), so the game and the service both decode the
/// file without it and trim what it declares themselves: sample 0 is then the music's first sample everywhere.
/// </summary>
public sealed class Mp3InfoFrame
{
    /// <summary>Frames every Layer III decoder outputs before the encoder's first sample (the synthesis filter bank).</summary>
    public const int DECODER_DELAY = 529;

    /// <summary>The longest Layer III frame: 144 × 320 kbit/s ÷ 32 kHz, and its padding byte.</summary>
    private const int MAX_FRAME_BYTES = 1441;

    private static readonly int[] BITRATES_V1 = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    private static readonly int[] BITRATES_V2 = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];
    private static readonly int[] RATES_V1 = [44100, 48000, 32000];

    private Mp3InfoFrame(int offset, int length, int leadFrames, long frameCount)
    {
        Offset = offset;
        Length = length;
        LeadFrames = leadFrames;
        FrameCount = frameCount;
    }

    /// <summary>Where the Info frame starts in the file, bytes.</summary>
    public int Offset { get; }

    /// <summary>The Info frame's length, bytes.</summary>
    public int Length { get; }

    /// <summary>Frames to drop from the start of the decode of the file without its Info frame: encoder and decoder delay; 0 when no delay is declared.</summary>
    public int LeadFrames { get; }

    /// <summary>The music's frames after the lead, without the encoder's padding; 0 when the frame does not say.</summary>
    public long FrameCount { get; }

    /// <summary>The Info frame at the start of the MPEG audio (after an ID3v2 tag), or null when the file has none. Never throws for bad bytes.</summary>
    public static Mp3InfoFrame? Find(ReadOnlySpan<byte> bytes)
    {
        var offset = Id3Length(bytes);
        if (offset < 0 || offset + 4 > bytes.Length || bytes[offset] != 0xFF || (bytes[offset + 1] & 0xE0) != 0xE0)
        {
            return null;
        }
        var header = bytes.Slice(offset, 4);
        int version = (header[1] >> 3) & 0x3; // 3 MPEG 1, 2 MPEG 2, 0 MPEG 2.5
        int layer = (header[1] >> 1) & 0x3; // 1 Layer III
        int bitrateIndex = header[2] >> 4;
        int rateIndex = (header[2] >> 2) & 0x3;
        if (version == 1 || layer != 1 || bitrateIndex is 0 or 0xF || rateIndex == 3)
        {
            return null;
        }
        bool mpeg1 = version == 3;
        int rate = RATES_V1[rateIndex] >> (mpeg1 ? 0 : version == 2 ? 1 : 2);
        int bitrate = (mpeg1 ? BITRATES_V1 : BITRATES_V2)[bitrateIndex] * 1000;
        int length = (mpeg1 ? 144 : 72) * bitrate / rate + ((header[2] >> 1) & 0x1);
        bool mono = header[3] >> 6 == 3;
        bool crc = (header[1] & 0x1) == 0;
        int tag = offset + 4 + (crc ? 2 : 0) + (mpeg1 ? (mono ? 17 : 32) : (mono ? 9 : 17));
        if (offset + length > bytes.Length || tag + 8 > offset + length)
        {
            return null;
        }
        var id = bytes.Slice(tag, 4);
        if (!id.SequenceEqual("Xing"u8) && !id.SequenceEqual("Info"u8))
        {
            return null;
        }
        var frame = bytes.Slice(offset, length);
        var flags = BinaryPrimitives.ReadUInt32BigEndian(bytes[(tag + 4)..]);
        int at = tag + 8 - offset;
        long frames = 0;
        if ((flags & 0x1) != 0 && at + 4 <= length)
        {
            frames = BinaryPrimitives.ReadUInt32BigEndian(frame[at..]);
        }
        at += ((flags & 0x1) != 0 ? 4 : 0) + ((flags & 0x2) != 0 ? 4 : 0) + ((flags & 0x4) != 0 ? 100 : 0) + ((flags & 0x8) != 0 ? 4 : 0);
        // The LAME extension: a 9-byte encoder name, then 12 bytes of levels and flags, then delay and padding in 12 bits each.
        if (at + 24 > length || !IsLameExtension(frame.Slice(at, 4)))
        {
            return new Mp3InfoFrame(offset, length, 0, 0);
        }
        int delay = (frame[at + 21] << 4) | (frame[at + 22] >> 4);
        int padding = ((frame[at + 22] & 0xF) << 8) | frame[at + 23];
        long samplesPerFrame = mpeg1 ? 1152 : 576;
        long music = frames * samplesPerFrame - delay - padding;
        return new Mp3InfoFrame(offset, length, delay + DECODER_DELAY, frames > 0 && music > 0 ? music : 0);
    }

    /// <summary>
    /// As <see cref="Find(ReadOnlySpan{byte})"/>, on a seekable stream at the file's start, reading only the ID3v2
    /// header and the first frame (a tag with cover art is stepped over, not read); the stream is left at its start.
    /// </summary>
    public static Mp3InfoFrame? Find(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var start = stream.Position;
        try
        {
            var header = new byte[10];
            var id3 = Id3DeclaredLength(header.AsSpan(0, stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false)));
            stream.Position = start + id3;
            var frame = new byte[MAX_FRAME_BYTES];
            var found = Find(frame.AsSpan(0, stream.ReadAtLeast(frame, frame.Length, throwOnEndOfStream: false)));
            return found is null ? null : new Mp3InfoFrame(id3 + found.Offset, found.Length, found.LeadFrames, found.FrameCount);
        }
        finally
        {
            stream.Position = start;
        }
    }

    /// <summary>The file's bytes without the Info frame, which every decoder then reads alike.</summary>
    public byte[] Strip(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return [.. bytes.AsSpan(0, Offset), .. bytes.AsSpan(Offset + Length)];
    }

    // The encoders whose extension carries a delay and padding: LAME itself and the libraries that write its layout.
    private static bool IsLameExtension(ReadOnlySpan<byte> name) =>
        name.SequenceEqual("LAME"u8) || name.SequenceEqual("Lavc"u8) || name.SequenceEqual("Lavf"u8);

    // The length of a leading ID3v2 tag with its footer, 0 without one, −1 when it runs past the bytes.
    private static int Id3Length(ReadOnlySpan<byte> bytes)
    {
        int length = Id3DeclaredLength(bytes);
        return length <= bytes.Length ? length : -1;
    }

    // The length a leading ID3v2 tag's header declares, footer included; 0 without a tag.
    private static int Id3DeclaredLength(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 10 || !bytes[..3].SequenceEqual("ID3"u8))
        {
            return 0;
        }
        int size = (bytes[6] & 0x7F) << 21 | (bytes[7] & 0x7F) << 14 | (bytes[8] & 0x7F) << 7 | (bytes[9] & 0x7F);
        return 10 + size + ((bytes[5] & 0x10) != 0 ? 10 : 0);
    }
}
