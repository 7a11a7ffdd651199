/*
 * Builds the whole file in one array sized up front: a fixed 44-byte header, then the samples as
 * PcmAudio.ToInt16 rounds and clips them, with each number little-endian as RIFF requires.
 */
using System.Buffers.Binary;

namespace Tunova.Engine.Audio;

/// <summary>Writes PCM audio as a 16-bit RIFF/WAVE file, the form every backend can load.</summary>
public static class WavEncoder
{
    private const int HEADER_SIZE = 44;

    public static byte[] Encode(PcmAudio pcm)
    {
        ArgumentNullException.ThrowIfNull(pcm);
        var samples = pcm.ToInt16();
        int dataSize = samples.Length * sizeof(short);
        var bytes = new byte[HEADER_SIZE + dataSize];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size excludes the tag and the size field itself: 100 mono samples take 200 data
        // bytes, so 36 + 200 = 236 goes here.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HEADER_SIZE - 8 + dataSize);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        // Format tag 1 means uncompressed integer PCM.
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)pcm.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], pcm.SampleRate);
        // Bytes per second; 44100 Hz stereo gives 44100 × 2 × 2 = 176400, with 4 bytes per frame
        // below.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], pcm.SampleRate * pcm.Channels * sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(pcm.Channels * sizeof(short)));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(HEADER_SIZE + i * 2)..], samples[i]);
        }
        return bytes;
    }
}
