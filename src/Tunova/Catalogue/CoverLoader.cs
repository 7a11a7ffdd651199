using Tunova.Engine;
using Tunova.Engine.Graphics;
using Tunova.Engine.Views;

namespace Tunova.UI;

/// <summary>Puts pictures of the service (covers, thumbnails, banners) into images through the resource pool.</summary>
public static class CoverLoader
{
    /// <summary>
    /// Shows the picture at <paramref name="url"/> in <paramref name="image"/> when it arrives (at once when it is
    /// held); <paramref name="delivered"/> then gets it, or null for a missing or broken picture, which leaves the
    /// image as it was. Nothing happens for an image destroyed meanwhile. The pool owns the texture.
    /// </summary>
    public static void Load(Image image, string? url, long size, Action<Texture?>? delivered = null) =>
        ResourcePool.GetTexture(url, texture =>
        {
            if (image.IsDestroyed)
            {
                return;
            }
            if (texture != null)
            {
                image.Sprite = new Sprite(texture);
                image.Color = Color.White;
            }
            delivered?.Invoke(texture);
        }, size);
}
