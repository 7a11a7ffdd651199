/*
 * Turns a WAV stream into interleaved float samples. The constructor walks the chunks until it has
 * both the format and the data chunk, checks the format, and leaves the stream on the first
 * sample. Each Read then continues from the stream's current position, so nothing else may move
 * the stream between calls. The count of bytes left, always a whole number of frames, decides when
 * decoding ends.
 */
using System.Buffers.Binary;

namespace Tunova.Audio;

/// <summary>
/// RIFF/WAVE with PCM samples of 8 (unsigned), 16, 24 or 32 bits, or IEEE floats of 32 or 64
/// bits, plain or in the extensible format header. Reads the stream as it decodes, a small block
/// at a time. A data chunk cut short by a truncated file gives the whole frames that are there.
/// </summary>
internal sealed class WavDecoder : IPcmDecoder
{
    private const ushort FORMAT_PCM = 1;
    private const ushort FORMAT_FLOAT = 3;
    private const ushort FORMAT_EXTENSIBLE = 0xFFFE;

    /// <summary>A format chunk longer than this is not a format chunk.</summary>
    private const int MAX_FORMAT_BYTES = 1024;

    /// <summary>
    /// Read trims this to whole frames: with 6 channels of 24 bits a frame is 18 bytes, so 65520 of
    /// the 65536 are used.
    /// </summary>
    private const int READ_BYTES = 64 * 1024;

    private readonly Stream stream;
    private readonly ushort formatTag;
    private readonly int bytesPerSample;
    private readonly byte[] block = new byte[READ_BYTES];
    /// <summary>
    /// Bytes of whole frames still to decode; at 0, Read returns 0.
    /// </summary>
    private long left;

    /// <param name="stream">Read from its start; seeking, when it can, steps over chunks. Stays the caller's.</param>
    public WavDecoder(Stream stream)
    {
        this.stream = stream;
        Span<byte> riff = stackalloc byte[12];
        if (ReadFully(riff) < 12 || AudioFormatSniffer.Sniff(riff) != AudioFormat.Wav)
        {
            throw new InvalidDataException("The bytes are not a RIFF/WAVE file.");
        }

        byte[]? fmt = null;
        long dataLength = -1;
        long dataStart = -1;
        Span<byte> chunk = stackalloc byte[8];
        // The two chunks may come in either order, and the walk stops once both are known, so
        // later chunks are not visited.
        while (fmt is null || dataStart < 0)
        {
            if (ReadFully(chunk) < 8)
            {
                throw new InvalidDataException(fmt is null ? "The WAV file has no format chunk." : "The WAV file has no data chunk.");
            }

            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                // The bit depth is read at offset 14, so 16 bytes are the least that will do; the
                // upper bound keeps a corrupt size from setting the allocation.
                if (size < 16 || size > MAX_FORMAT_BYTES)
                {
                    throw new InvalidDataException("The WAV format chunk is too short.");
                }
                fmt = new byte[size];
                if (ReadFully(fmt) < size)
                {
                    throw new InvalidDataException("The WAV format chunk is too short.");
                }
                Skip(size & 1);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                dataLength = size;
                // Without seeking, 0 only marks the chunk as found: the format is already known
                // then, so the loop ends with the stream on the first sample.
                dataStart = stream.CanSeek ? stream.Position : 0;
                if (fmt is null)
                {
                    // A format chunk after the samples: look on, then come back.
                    if (!stream.CanSeek)
                    {
                        throw new InvalidDataException("The WAV file has no format chunk.");
                    }
                    Skip(size + (size & 1));
                }
            }
            else
            {
                // Chunks are padded to an even length.
                Skip(size + (size & 1));
            }
        }
        // Moves only when the format chunk came after the data.
        if (stream.CanSeek && stream.Position != dataStart)
        {
            stream.Seek(dataStart, SeekOrigin.Begin);
        }

        var header = fmt.AsSpan();
        formatTag = BinaryPrimitives.ReadUInt16LittleEndian(header);
        // Checked before anything is sized from them.
        AudioHeaderException.ThrowIfOutOfRange(AudioFormat.Wav, BinaryPrimitives.ReadUInt16LittleEndian(header[2..]), BinaryPrimitives.ReadUInt32LittleEndian(header[4..]));
        Channels = BinaryPrimitives.ReadUInt16LittleEndian(header[2..]);
        SampleRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[4..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(header[14..]);
        // A header too short to hold the sub-format keeps the extensible tag, which the switch
        // below refuses.
        if (formatTag == FORMAT_EXTENSIBLE && header.Length >= 26)
        {
            // The real format is the first two bytes of the sub-format GUID.
            formatTag = BinaryPrimitives.ReadUInt16LittleEndian(header[24..]);
        }
        bool supported = formatTag switch
        {
            FORMAT_PCM => bits is 8 or 16 or 24 or 32,
            FORMAT_FLOAT => bits is 32 or 64,
            _ => false,
        };
        if (!supported)
        {
            throw new AudioHeaderException(UnsupportedAudio.Refusal("WAV " + UnsupportedAudio.WavEncoding(formatTag, bits)));
        }
        bytesPerSample = bits / 8;
        int frameSize = bytesPerSample * Channels;
        if (stream.CanSeek)
        {
            // A size larger than the rest of the file is cut to what is there; an unseekable
            // stream keeps the declared size, and Read finds the real end.
            dataLength = Math.Min(dataLength, stream.Length - stream.Position);
        }
        // Integer division drops a partial last frame: 1003 bytes of 4-byte frames give 250 frames
        // and 1000 bytes left.
        DeclaredFrameCount = dataLength / frameSize;
        left = DeclaredFrameCount * frameSize;
    }

    public int Channels { get; }

    public int SampleRate { get; }

    public long DeclaredFrameCount { get; }

    public int Read(float[] buffer, int offset, int count)
    {
        // A request is rounded down to whole frames, so 7 samples of stereo become 6.
        int wanted = (int)Math.Min(count - count % Channels, left / bytesPerSample);
        int frameBytes = bytesPerSample * Channels;
        int samples = 0;
        while (samples < wanted)
        {
            int bytes = Math.Min((wanted - samples) * bytesPerSample, READ_BYTES - READ_BYTES % frameBytes);
            int got = ReadFully(block.AsSpan(0, bytes));
            // A file cut short ends at its last whole frame.
            got -= got % frameBytes;
            for (int at = 0; at < got; at += bytesPerSample)
            {
                buffer[offset + samples++] = ReadSample(block.AsSpan(at, bytesPerSample));
            }
            left -= got;
            // ReadFully comes up short only at the stream's end, so later calls must return 0 too.
            if (got < bytes)
            {
                left = 0;
                break;
            }
        }
        return samples;
    }

    private float ReadSample(ReadOnlySpan<byte> s)
    {
        // Float samples are passed on as stored, without clamping to -1..1.
        if (formatTag == FORMAT_FLOAT)
        {
            return bytesPerSample == 4
                ? BinaryPrimitives.ReadSingleLittleEndian(s)
                : (float)BinaryPrimitives.ReadDoubleLittleEndian(s);
        }
        // Integers are divided by half their range: the 8-bit values 0, 128 and 255 give -1, 0 and
        // about 0.992. In 24 bits the signed cast of the top byte carries the sign, so FF FF FF is
        // -1 before the division.
        return bytesPerSample switch
        {
            1 => (s[0] - 128) / 128f,
            2 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
            3 => (s[0] | (s[1] << 8) | ((sbyte)s[2] << 16)) / 8388608f,
            _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
        };
    }

    private int ReadFully(Span<byte> into) => stream.ReadAtLeast(into, into.Length, throwOnEndOfStream: false);

    private void Skip(long bytes)
    {
        if (stream.CanSeek)
        {
            // Stops at the stream's end, where the next chunk header read comes up short and the
            // constructor throws.
            stream.Seek(Math.Min(bytes, Math.Max(0, stream.Length - stream.Position)), SeekOrigin.Current);
            return;
        }
        Span<byte> scratch = stackalloc byte[4096];
        while (bytes > 0)
        {
            int got = stream.Read(scratch[..(int)Math.Min(bytes, scratch.Length)]);
            if (got == 0)
            {
                return;
            }
            bytes -= got;
        }
    }

    /// <summary>
    /// Nothing to release, as the stream belongs to the caller.
    /// </summary>
    public void Dispose()
    {
    }
}
