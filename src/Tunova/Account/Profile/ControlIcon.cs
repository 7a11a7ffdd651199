/*
 * Builds one cell of the icon chooser as a transparent button with three centred images, added in
 * the order icon, ring, lock. Setup stores the key and shows the picture; PopupSelectIcon then
 * switches the ring and the lock by comparing Key with the choice and with the owned set.
 */
using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Views;
using Tunova.UI.Controls;

namespace Tunova.UI;

/// <summary>One cell of the icon chooser: the icon, a ring when it is the chosen one, a lock when the player does not own it.</summary>
public sealed class ControlIcon : SoundButton
{
    public const float SIZE = 180;

    public ControlIcon(string name)
        : base(name)
    {
        // The button draws nothing itself, and its images take no raycasts, so a click anywhere in
        // the cell goes to the button.
        Color = Color.Clear;
        SizeDelta = new Vector2(SIZE, SIZE);
        ImageIcon = Add(new Image("ImageIcon") { Sprite = ShellTheme.Dot, RaycastTarget = false });
        ImageIcon.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 140));
        ImageSelected = Add(new Image("ImageSelected") { Sprite = ShellTheme.Ring, Color = ShellTheme.ACCENT, RaycastTarget = false });
        ImageSelected.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(172, 172));
        ImageLock = Add(new Image("ImageLock") { Sprite = ShellTheme.Dot, Color = new Color(0, 0, 0, 0.55f), RaycastTarget = false });
        ImageLock.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 140));
        // Setup leaves both marks alone, so they stay hidden until the chooser marks its cells.
        ImageSelected.SetActive(false);
        ImageLock.SetActive(false);
    }

    public string Key { get; private set; } = "";

    public Image ImageIcon { get; }

    public Image ImageSelected { get; }

    public Image ImageLock { get; }

    /// <summary>Shows the icon "ico/icon_" + <paramref name="iconKey"/>.</summary>
    public void Setup(string iconKey)
    {
        Key = iconKey;
        ProfileIcon.Show(ImageIcon, iconKey, ShellTheme.TEXT_DIM);
    }
}
