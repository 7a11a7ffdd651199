using System.Numerics;
using Tunova.Engine.Graphics;
using Tunova.Engine.Views;

namespace Tunova.UI;

/// <summary>View helpers for building screens in code (the arithmetic helpers are <see cref="Util"/> of the rules library).</summary>
public static class ViewUtil
{
    /// <summary>Scale 1 and no rotation.</summary>
    public static void ResetTransform(this View self)
    {
        self.LocalScale = Vector2.One;
        self.Rotation = 0;
    }

    /// <summary>A named child view under <paramref name="parent"/>, scale 1, no rotation.</summary>
    public static View CreateRectTransform(string name, View parent)
    {
        var view = parent.Add(new View(name));
        view.ResetTransform();
        return view;
    }

    /// <summary>A named child image under <paramref name="parent"/> showing <paramref name="sprite"/>, scale 1, no rotation.</summary>
    public static Image CreateImage(string name, View parent, Sprite? sprite)
    {
        var image = parent.Add(new Image(name) { Sprite = sprite });
        image.ResetTransform();
        return image;
    }

    /// <summary>Places a view by its anchors, pivot, position and size in one call.</summary>
    public static T Place<T>(this T view, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size) where T : View
    {
        view.AnchorMin = anchorMin;
        view.AnchorMax = anchorMax;
        view.Pivot = pivot;
        view.AnchoredPosition = position;
        view.SizeDelta = size;
        return view;
    }
}
