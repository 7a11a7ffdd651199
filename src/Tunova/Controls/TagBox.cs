/*
 * Draws a pill-shaped tag that resizes itself whenever its text is set through Value; text written
 * straight to Label leaves the width as it was.
 */
using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Fonts;
using Tunova.Engine.Views;

namespace Tunova.UI.Controls;

/// <summary>A rounded label whose width follows its text: the text's width plus 60, at least 120.</summary>
public class TagBox : Image
{
    public const float PADDING = 60;
    public const float MIN_WIDTH = 120;

    public TagBox(string name = "", float height = 48)
        : base(name)
    {
        Sprite = ShellTheme.Pill;
        Type = ImageType.Sliced;
        Color = ShellTheme.BAR_LINE;
        SizeDelta = new Vector2(MIN_WIDTH, height);
        Label = Add(new Text("Text") { FontSize = height * 0.55f, Color = ShellTheme.TEXT, Alignment = TextAnchor.MiddleCenter, Wrap = false, RaycastTarget = false });
        Label.Stretch();
    }

    public Text Label { get; }

    public string Value
    {
        get => Label.Value;
        set
        {
            // The text must be set before PreferredWidth is read, or the width would fit the old
            // wording. A text 40 wide gives 100, raised to 120; one 100 wide gives 160.
            Label.Value = value;
            SizeDelta = new Vector2(MathF.Max(MIN_WIDTH, Label.PreferredWidth + PADDING), SizeDelta.Y);
        }
    }
}
