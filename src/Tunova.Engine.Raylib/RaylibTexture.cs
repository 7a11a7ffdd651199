/*
 * Keeps a GPU copy of a texture's RGBA pixels in step with the engine's copy. Sync is the way in:
 * the first successful call creates the GPU texture and stores it as the texture's handle, and
 * later calls send just the dirty region through Update. Dispose frees the GPU copy once, and only
 * while the owner's window is open.
 */
using Raylib_cs;
using Tunova.Engine.Graphics;
using static Raylib_cs.Raylib;

namespace Tunova.Engine.Raylib;

/// <summary>The GPU copy of a <see cref="Texture"/>; uploaded and updated on the frame thread.</summary>
internal sealed unsafe class RaylibTexture : ITextureHandle
{
    private readonly RaylibBackend owner;
    private bool disposed;

    private RaylibTexture(RaylibBackend owner, Texture2D gpu)
    {
        this.owner = owner;
        Gpu = gpu;
    }

    public Texture2D Gpu { get; }

    /// <summary>Uploads a texture that has no GPU copy yet, or applies its pending change; false when it has no pixels to send.</summary>
    public static bool Sync(RaylibBackend owner, Texture texture)
    {
        if (texture.IsDisposed)
        {
            return false;
        }
        if (texture.Handle is RaylibTexture existing)
        {
            // With nothing dirty, or no pixels kept, the earlier upload stays in use and the
            // result is still true.
            if (texture.DirtyRegion is { } region && texture.Pixels is { } pixels)
            {
                existing.Update(pixels, texture.Width, region);
                texture.MarkUploaded();
            }
            return true;
        }
        if (texture.Pixels is not { } data)
        {
            return false;
        }
        Texture2D gpu;
        fixed (byte* p = data)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = LoadTextureFromImage(image);
        }
        // A failed upload leaves the handle unset, so the next Sync tries again.
        if (!IsTextureValid(gpu))
        {
            Log.Error("graphics: a {Width}×{Height} texture could not be uploaded", texture.Width, texture.Height);
            return false;
        }
        SetTextureFilter(gpu, TextureFilter.Bilinear);
        SetTextureWrap(gpu, TextureWrap.Clamp);
        texture.Handle = new RaylibTexture(owner, gpu);
        texture.MarkUploaded();
        return true;
    }

    private void Update(byte[] pixels, int width, (int X, int Y, int Width, int Height) region)
    {
        // The region's rows lie apart in the full image, but raylib reads them tightly packed, 4
        // bytes a pixel. With width 100 and a 5-wide region at (10, 2), the first row starts at
        // byte (2 * 100 + 10) * 4 = 840 and takes 20 bytes.
        var rowBytes = region.Width * 4;
        var buffer = new byte[rowBytes * region.Height];
        for (var y = 0; y < region.Height; y++)
        {
            Buffer.BlockCopy(pixels, ((region.Y + y) * width + region.X) * 4, buffer, y * rowBytes, rowBytes);
        }
        fixed (byte* p = buffer)
        {
            UpdateTextureRec(Gpu, new Rectangle(region.X, region.Y, region.Width, region.Height), p);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        // After the window has closed the GL context is gone with everything in it.
        if (owner.IsWindowOpen)
        {
            UnloadTexture(Gpu);
        }
    }
}
