using Tunova.Engine;
using Tunova.Engine.Views;

namespace Tunova.UI.Controls;

/// <summary>
/// A button whose inner graphics (its label, an icon) follow its state every frame: <see cref="SelectedColor"/>
/// while <see cref="IsActived"/>, the button's normal colour otherwise. The target graphic keeps its own colours.
/// </summary>
public class ColorFollow(string name = "") : SoundButton(name)
{
    /// <summary>Whether the button is marked as the current one (the menu button of the screen shown).</summary>
    public bool IsActived { get; set; }

    public Color SelectedColor { get; set; } = Color.White;

    protected override void LateUpdate(float elapsedTime)
    {
        var target = TargetGraphic ?? this;
        var color = IsActived ? SelectedColor : NormalColor;
        Follow(this, target, color);
    }

    private static void Follow(View view, Graphic target, Color color)
    {
        foreach (var child in view.Children)
        {
            if (child is Graphic graphic && graphic != target)
            {
                graphic.Color = color;
            }
            Follow(child, target, color);
        }
    }
}
