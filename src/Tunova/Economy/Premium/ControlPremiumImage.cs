using System.Numerics;
using Tunova.Engine.Views;

namespace Tunova.UI.Controls;

/// <summary>Keeps a premium badge's inner rectangles at 80 % of its parent's width and 20 % of its height, every frame.</summary>
public sealed class ControlPremiumImage : View
{
    public ControlPremiumImage(View rectParent, View rectChild, View rectImage, string name = "ControlPremiumImage")
        : base(name)
    {
        RectParent = rectParent;
        RectChild = rectChild;
        RectImage = rectImage;
    }

    public View RectParent { get; }

    public View RectChild { get; }

    public View RectImage { get; }

    protected override void LateUpdate(float elapsedTime)
    {
        var size = RectParent.Rect.Size;
        var fitted = new Vector2(0.8f * size.X, 0.2f * size.Y);
        RectChild.SizeDelta = fitted;
        RectImage.SizeDelta = fitted;
    }
}
