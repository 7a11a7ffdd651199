using Tunova.Engine;
using Tunova.Engine.Graphics;
using Tunova.Engine.Views;

namespace Tunova.UI;

/// <summary>Profile icons by key, from the sprites registered at "ico/icon_" followed by the key.</summary>
public static class ProfileIcon
{
    public const string PATH = "ico/icon_";

    /// <summary>
    /// Shows the icon of <paramref name="iconID"/> in <paramref name="image"/>; without a sprite for it (an icon the
    /// service knows and this build does not draw) the image stays a disc in <paramref name="fallback"/>.
    /// </summary>
    public static void Show(Image image, string? iconID, Color fallback)
    {
        if (iconID != null && image.Root?.Loop.Resources.TryLoad<Sprite>(PATH + iconID, out var icon, out _) == true)
        {
            image.Sprite = icon;
            image.Color = Color.White;
            return;
        }
        image.Sprite = ShellTheme.Dot;
        image.Color = fallback;
    }
}
