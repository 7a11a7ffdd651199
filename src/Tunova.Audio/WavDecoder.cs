using System.Buffers.Binary;

namespace Tunova.Audio;

/// <summary>
/// RIFF/WAVE with PCM samples of 8 (unsigned), 16, 24 or 32 bits, or IEEE floats of 32 or 64
/// bits, plain or in the extensible format header. A data chunk cut short by a truncated file
/// gives the whole frames that are there.
/// </summary>
internal sealed class WavDecoder : IPcmDecoder
{
    private const ushort FORMAT_PCM = 1;
    private const ushort FORMAT_FLOAT = 3;
    private const ushort FORMAT_EXTENSIBLE = 0xFFFE;

    private readonly byte[] bytes;
    private readonly ushort formatTag;
    private readonly int bytesPerSample;
    private readonly int dataEnd;
    private int cursor;

    public WavDecoder(byte[] bytes)
    {
        this.bytes = bytes;
        if (AudioFormatSniffer.Sniff(bytes) != AudioFormat.Wav)
        {
            throw new InvalidDataException("The bytes are not a RIFF/WAVE file.");
        }
        int? fmt = null;
        int? data = null;
        long dataLength = 0;
        long position = 12;
        while (position + 8 <= bytes.Length && (fmt is null || data is null))
        {
            var id = bytes.AsSpan((int)position, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan((int)position + 4, 4));
            int body = (int)position + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > bytes.Length)
                {
                    throw new InvalidDataException("The WAV format chunk is too short.");
                }
                fmt = body;
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = body;
                dataLength = Math.Min(size, bytes.Length - body);
            }
            // Chunks are padded to an even length.
            position = body + (long)size + (size & 1);
        }
        if (fmt is not int f)
        {
            throw new InvalidDataException("The WAV file has no format chunk.");
        }
        if (data is not int d)
        {
            throw new InvalidDataException("The WAV file has no data chunk.");
        }

        var header = bytes.AsSpan(f);
        formatTag = BinaryPrimitives.ReadUInt16LittleEndian(header);
        // Checked before anything is sized from them.
        AudioHeaderException.ThrowIfOutOfRange(AudioFormat.Wav, BinaryPrimitives.ReadUInt16LittleEndian(header[2..]), BinaryPrimitives.ReadUInt32LittleEndian(header[4..]));
        Channels = BinaryPrimitives.ReadUInt16LittleEndian(header[2..]);
        SampleRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[4..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(header[14..]);
        if (formatTag == FORMAT_EXTENSIBLE && f + 26 <= bytes.Length)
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
            throw new AudioHeaderException($"The WAV file's encoding {formatTag} with {bits}-bit samples is not supported; PCM of 8, 16, 24 or 32 bits or floats of 32 or 64 bits are.");
        }
        bytesPerSample = bits / 8;
        int frameSize = bytesPerSample * Channels;
        DeclaredFrameCount = dataLength / frameSize;
        cursor = d;
        dataEnd = d + (int)(DeclaredFrameCount * frameSize);
    }

    public int Channels { get; }

    public int SampleRate { get; }

    public long DeclaredFrameCount { get; }

    public int Read(float[] buffer, int offset, int count)
    {
        int samples = Math.Min(count - count % Channels, (dataEnd - cursor) / bytesPerSample);
        for (int i = 0; i < samples; i++)
        {
            buffer[offset + i] = ReadSample(bytes.AsSpan(cursor, bytesPerSample));
            cursor += bytesPerSample;
        }
        return samples;
    }

    private float ReadSample(ReadOnlySpan<byte> s)
    {
        if (formatTag == FORMAT_FLOAT)
        {
            return bytesPerSample == 4
                ? BinaryPrimitives.ReadSingleLittleEndian(s)
                : (float)BinaryPrimitives.ReadDoubleLittleEndian(s);
        }
        return bytesPerSample switch
        {
            1 => (s[0] - 128) / 128f,
            2 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
            3 => (s[0] | (s[1] << 8) | ((sbyte)s[2] << 16)) / 8388608f,
            _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
        };
    }

    public void Dispose()
    {
    }
}
