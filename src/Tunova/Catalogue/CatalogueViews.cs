using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Fonts;
using Tunova.Engine.Views;
using Tunova.UI.Controls;

namespace Tunova.UI;

/// <summary>
/// Builders for the catalogue's screens, which lay their views out from the top centre of a parent, in canvas
/// units with y counted downwards from the parent's top edge.
/// </summary>
public static class CatalogueViews
{
    /// <summary>Places <paramref name="view"/> with its top centre <paramref name="x"/> right of the parent's centre and <paramref name="y"/> below its top.</summary>
    public static T Top<T>(this T view, float x, float y, float width, float height) where T : View =>
        view.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(x, -y), new Vector2(width, height));

    /// <summary>A text that catches no pointers.</summary>
    public static Text Label(View parent, string name, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        parent.Add(new Text(name) { FontSize = size, MinFontSize = ShellTheme.Shrunk(size), Color = color, Alignment = alignment, Wrap = false, RaycastTarget = false });

    /// <summary>A rounded, sliced panel.</summary>
    public static Image Panel(View parent, string name, Color color) =>
        parent.Add(new Image(name) { Sprite = ShellTheme.Card, Type = ImageType.Sliced, Color = color });

    /// <summary>A pill button with a centred label "Text".</summary>
    public static SoundButton PillButton(View parent, string name, Color color, float fontSize = 28)
    {
        var button = parent.Add(new SoundButton(name) { Sprite = ShellTheme.Pill, Type = ImageType.Sliced, Color = color });
        Label(button, "Text", fontSize, ShellTheme.TEXT).Stretch();
        return button;
    }

    /// <summary>The label of a button built by <see cref="PillButton"/>.</summary>
    public static Text LabelOf(View button) => (Text)button.Find("Text")!;
}
