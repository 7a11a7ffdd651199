using Tunova.Server.Demo.Art;

namespace Tunova.Server.Import;

/// <summary>A plain diagonal-gradient PNG, standing in for a cover when an import brings none.</summary>
public static class PlaceholderPicture
{
    public const int SIZE = 256;

    private static readonly Rgb DUSK = new(0, 40 / 255f, 80 / 255f);

    public static byte[] Png(uint seed)
    {
        var colour = new Rgb((byte)(seed >> 16) / 255f, (byte)(seed >> 8) / 255f, (byte)seed / 255f);
        using var canvas = new Canvas(SIZE, SIZE);
        canvas.FillGradient(colour, DUSK, Math.PI / 4);
        using var png = new MemoryStream();
        PngWriter.Write(png, canvas);
        return png.ToArray();
    }
}
