/*
 * Encodes a canvas as PNG onto the caller's stream, which is left open, through a pooled byte
 * buffer.
 */
using System.Buffers;
using StbImageWriteSharp;

namespace Tunova.Server.Demo.Art;

/// <summary>Writes a <see cref="Canvas"/> as an RGB PNG file.</summary>
public static class PngWriter
{
    public static void Write(Stream destination, Canvas canvas)
    {
        // The rented array can be longer than asked, so the width and height bound the picture.
        var bytes = ArrayPool<byte>.Shared.Rent(canvas.ByteCount);
        try
        {
            canvas.CopyTo(bytes);
            new ImageWriter().WritePng(bytes, canvas.Width, canvas.Height, ColorComponents.RedGreenBlue, destination);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }
}
