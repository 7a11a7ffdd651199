using System.Buffers.Binary;
using System.IO.Compression;

namespace Tunova.Server.Import;

/// <summary>A plain diagonal-gradient PNG, standing in for a cover when an import brings none.</summary>
public static class PlaceholderPicture
{
    public const int SIZE = 256;

    public static byte[] Png(uint seed)
    {
        var (r, g, b) = ((byte)(seed >> 16), (byte)(seed >> 8), (byte)seed);
        var raw = new byte[SIZE * (1 + SIZE * 3)];
        for (var y = 0; y < SIZE; y++)
        {
            var row = y * (1 + SIZE * 3);
            for (var x = 0; x < SIZE; x++)
            {
                var shade = (x + y) / (2f * SIZE);
                raw[row + 1 + x * 3] = (byte)(r * (1 - shade));
                raw[row + 2 + x * 3] = (byte)(g * (1 - shade) + 40 * shade);
                raw[row + 3 + x * 3] = (byte)(b * (1 - shade) + 80 * shade);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, SIZE);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), SIZE);
        header[8] = 8; // bits per channel
        header[9] = 2; // truecolour
        WriteChunk(png, "IHDR", header);
        using (var compressed = new MemoryStream())
        {
            using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) zlib.Write(raw);
            WriteChunk(png, "IDAT", compressed.ToArray());
        }
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void WriteChunk(Stream stream, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        stream.Write(length);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        stream.Write(typeBytes);
        stream.Write(data);
        Span<byte> sum = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(sum, ~Crc(Crc(0xFFFFFFFF, typeBytes), data));
        stream.Write(sum);
    }

    /// <summary>The CRC-32 of PNG chunks (polynomial 0xEDB88320), continued from <paramref name="crc"/>.</summary>
    private static uint Crc(uint crc, byte[] bytes)
    {
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }
}
