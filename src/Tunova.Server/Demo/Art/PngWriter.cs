using StbImageWriteSharp;

namespace Tunova.Server.Demo.Art;

/// <summary>Writes a <see cref="Canvas"/> as an RGB PNG file.</summary>
public static class PngWriter
{
    public static void Write(Stream destination, Canvas canvas) =>
        new ImageWriter().WritePng(canvas.ToBytes(), canvas.Width, canvas.Height, ColorComponents.RedGreenBlue, destination);
}
