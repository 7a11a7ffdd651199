/*
 * Writes the chunks in order into memory: the RIFF header, the format chunk, an optional extra
 * chunk, then the data. The RIFF size is unknown at the start, so a zero holds its place until the
 * finished array is patched. Arguments are not checked, which lets tests build unusable files.
 */
using System.Buffers.Binary;

namespace Tunova.Engine.Tests.Audio;

/// <summary>Builds RIFF/WAVE bytes by hand, so that decoder tests do not lean on our own encoder.</summary>
internal static class WavFixture
{
    public static byte[] Build(ushort formatTag, int channels, int sampleRate, int bits, byte[] data, bool extensible = false, byte[]? chunkBeforeData = null)
    {
        var stream = new MemoryStream();
        var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(extensible ? 40 : 16);
        // With the tag 0xFFFE the real format stands in the extension, so formatTag is written
        // there instead.
        w.Write(extensible ? (ushort)0xFFFE : formatTag);
        w.Write((ushort)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * bits / 8);
        // Integer division rounds down: one 12-bit channel gives 12 / 8 = 1.
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        if (extensible)
        {
            // These 22 bytes plus this 2-byte count bring the format chunk from 16 to the
            // announced 40.
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(0);
            w.Write(formatTag);
            w.Write(new byte[14]);
        }
        if (chunkBeforeData is not null)
        {
            w.Write("LIST"u8);
            w.Write(chunkBeforeData.Length);
            w.Write(chunkBeforeData);
            if (chunkBeforeData.Length % 2 == 1)
            {
                // RIFF chunks start at even offsets; the pad is not counted in the chunk's length.
                w.Write((byte)0);
            }
        }
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        var bytes = stream.ToArray();
        // The size leaves out the first 8 bytes, the RIFF mark and the size field itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }
}
