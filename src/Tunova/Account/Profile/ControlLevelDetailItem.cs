using System.Globalization;
using Tunova.Engine;
using Tunova.Engine.Fonts;
using Tunova.Engine.Views;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

/// <summary>One rung of the level ladder: "Lv" and the level, its title in the level's colour, and a mark once reached.</summary>
public sealed class ControlLevelDetailItem : Image
{
    public const float HEIGHT = 76;

    public ControlLevelDetailItem(string name)
        : base(name)
    {
        Sprite = ShellTheme.Card;
        Type = ImageType.Sliced;
        Color = ShellTheme.BAR;
        RaycastTarget = false;
        TextLevel = Label(this, "TextLevel", 26, ShellTheme.TEXT, TextAnchor.MiddleLeft).Top(-200, 0, 160, HEIGHT);
        TextTitle = Label(this, "TextTitle", 28, ShellTheme.TEXT, TextAnchor.MiddleLeft).Top(40, 0, 320, HEIGHT);
        ImageClear = Add(new Image("ImageClear") { Sprite = ShellTheme.Dot, Color = ShellTheme.ACCENT, RaycastTarget = false }).Top(260, 22, 32, 32);
    }

    public Text TextLevel { get; }

    public Text TextTitle { get; }

    /// <summary>Shown when the player has reached this level.</summary>
    public Image ImageClear { get; }

    /// <param name="index">The level, 1 to 15.</param>
    /// <param name="allClear">Whether the player has reached it.</param>
    public void Setup(int index, bool allClear)
    {
        TextLevel.Value = TrackText.Level(index);
        TextTitle.Value = PopupLevelUp.GetTitleFromLevel(index);
        TextTitle.Color = Global.GetColorFromLevel(index);
        ImageClear.SetActive(allClear);
    }
}
