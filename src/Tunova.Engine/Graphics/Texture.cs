namespace Tunova.Engine.Graphics;

/// <summary>
/// The backend's copy of a texture (on the GPU for a window); created and updated by the backend on the frame
/// thread, disposed with its texture.
/// </summary>
public interface ITextureHandle : IDisposable
{
}

/// <summary>
/// An RGBA image the views draw from. Pixels are 8-bit RGBA, straight alpha, top row first. The backend uploads
/// a texture the first time it is drawn and applies <see cref="DirtyRegion"/> updates later; a texture that is not
/// <see cref="KeepPixels"/> may drop its pixels once uploaded. Create and change textures on the frame thread only
/// (decoding may run elsewhere, see <see cref="ImageDecoder"/>).
/// </summary>
public sealed class Texture : IDisposable
{
    private static Texture? white;

    public Texture(int width, int height, byte[]? pixels = null, bool keepPixels = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (pixels != null && pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"expected {width * height * 4} bytes of RGBA pixels, got {pixels.Length}", nameof(pixels));
        }
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        KeepPixels = keepPixels;
    }

    /// <summary>A 1×1 opaque white texture, used by images that show only a colour.</summary>
    public static Texture White => white ??= new Texture(1, 1, [255, 255, 255, 255], keepPixels: true);

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels, or null once the backend has uploaded them and they were not to be kept.</summary>
    public byte[]? Pixels { get; private set; }

    /// <summary>Whether the pixels stay in memory after upload (glyph atlas pages, which grow over time).</summary>
    public bool KeepPixels { get; }

    /// <summary>The backend's copy; null until first uploaded.</summary>
    public ITextureHandle? Handle { get; set; }

    /// <summary>The region changed since the last upload, in pixels from the top-left corner; null when clean.</summary>
    public (int X, int Y, int Width, int Height)? DirtyRegion { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Records that a region of <see cref="Pixels"/> changed; it is merged with what is pending.</summary>
    public void MarkDirty(int x, int y, int width, int height)
    {
        if (DirtyRegion is not { } d)
        {
            DirtyRegion = (x, y, width, height);
            return;
        }
        var x0 = Math.Min(d.X, x);
        var y0 = Math.Min(d.Y, y);
        var x1 = Math.Max(d.X + d.Width, x + width);
        var y1 = Math.Max(d.Y + d.Height, y + height);
        DirtyRegion = (x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Called by a backend once it has applied the pending changes.</summary>
    public void MarkUploaded()
    {
        DirtyRegion = null;
        if (!KeepPixels)
        {
            Pixels = null;
        }
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        IsDisposed = true;
        Handle?.Dispose();
        Handle = null;
        Pixels = null;
    }
}
