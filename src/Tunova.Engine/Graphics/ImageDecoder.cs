using StbImageSharp;

namespace Tunova.Engine.Graphics;

/// <summary>Pixels decoded from an image file, ready to become a <see cref="Texture"/> on the frame thread.</summary>
public sealed record DecodedImage(int Width, int Height, byte[] Pixels)
{
    /// <summary>Creates the texture; call on the frame thread.</summary>
    public Texture ToTexture() => new(Width, Height, Pixels);
}

/// <summary>Decodes PNG, JPEG, BMP, TGA and GIF bytes to RGBA. Pure computation: safe to run in a task.</summary>
public static class ImageDecoder
{
    /// <summary>Decodes the bytes; a damaged or unknown image gives null and a reason.</summary>
    public static DecodedImage? TryDecode(byte[] bytes, out string error)
    {
        error = "";
        if (bytes.Length == 0)
        {
            error = "the picture is empty";
            return null;
        }
        try
        {
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return new DecodedImage(image.Width, image.Height, image.Data);
        }
        catch (Exception e)
        {
            // The decoder reports damaged data with plain exceptions of several kinds; all mean "not a picture we can show".
            error = $"the picture could not be decoded: {e.Message}";
            return null;
        }
    }
}
