/*
 * Turns float samples into a mono WAV stream in one forward pass. Write works out both length
 * fields from the sample count before it sends the header, then converts the samples through one
 * reused stack buffer. Nothing is patched afterwards, so the destination need not be seekable.
 */
using System.Buffers.Binary;

namespace Tunova.Server.Demo.Music;

/// <summary>Writes mono 16-bit PCM WAV files.</summary>
public static class WavWriter
{
    public const int HEADER_BYTES = 44;

    private const int CHUNK_SAMPLES = 8192;

    /// <summary>Writes <paramref name="samples"/> (-1..1, clamped) as a complete WAV file, a small block at a time.</summary>
    public static void Write(Stream destination, ReadOnlySpan<float> samples, int sampleRate)
    {
        var dataBytes = samples.Length * 2;
        Span<byte> header = stackalloc byte[HEADER_BYTES];
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out the first 8 bytes: 1000 samples give 2000 data bytes and 2036
        // here.
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        // Bytes per second, from one channel of 2 bytes per sample; it must change together with
        // the channel and bit-depth fields.
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
        destination.Write(header);
        Span<byte> block = stackalloc byte[CHUNK_SAMPLES * 2];
        for (var start = 0; start < samples.Length; start += CHUNK_SAMPLES)
        {
            var chunk = samples.Slice(start, Math.Min(CHUNK_SAMPLES, samples.Length - start));
            for (var i = 0; i < chunk.Length; i++)
            {
                // Scaling by 32767 keeps 1 within a short; -1 becomes -32767.
                BinaryPrimitives.WriteInt16LittleEndian(block[(2 * i)..], (short)Math.Round(Math.Clamp(chunk[i], -1f, 1f) * short.MaxValue));
            }
            // The last block may be shorter, and the buffer's tail then still holds bytes of the
            // previous one.
            destination.Write(block[..(2 * chunk.Length)]);
        }
    }
}
