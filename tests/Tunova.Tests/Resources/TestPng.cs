/*
 * Builds a complete PNG in memory: the signature, then a header, one block of compressed pixels
 * and an end mark. Encode puts these in order and passes each to Chunk, which adds the length and
 * checksum the format demands. The checksums use a table computed once, when the class is first
 * used.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tunova.Tests.Resources;

/// <summary>Writes small PNG files (8-bit RGBA, one colour), so each test picture can have its own size.</summary>
public static class TestPng
{
    private static readonly uint[] crcTable = BuildCrcTable();

    public static byte[] Encode(int width, int height)
    {
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Width and height fill the first eight bytes, big-endian. Then come 8 bits per channel
        // and colour type 6 (RGBA); the last three bytes stay 0 for the standard compression,
        // filtering and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", Pixels(width, height));
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static byte[] Pixels(int width, int height)
    {
        using var compressed = new MemoryStream();
        // The stream must be closed before the bytes are taken, since closing writes the end of
        // the compressed data; leaveOpen keeps the memory stream usable.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            // Each row starts with a filter byte, 0 for none, followed by four bytes per pixel: a
            // width of 3 gives 13 bytes.
            var row = new byte[1 + width * 4];
            for (var x = 0; x < width; x++)
            {
                // Only red and alpha are set, at the first and fourth byte of the pixel.
                row[1 + x * 4] = 0x80;
                row[4 + x * 4] = 0xFF;
            }

            for (var y = 0; y < height; y++)
            {
                zlib.Write(row);
            }
        }

        return compressed.ToArray();
    }

    private static void Chunk(Stream file, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        file.Write(length);
        // The checksum covers the type and the data but not the length, so these two are joined
        // first.
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        file.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(typed));
        file.Write(crc);
    }

    private static uint Crc(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Entry n is the CRC-32 remainder of the byte n, from eight shifts with the reflected
    /// polynomial, so Crc can handle a whole byte per step.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
