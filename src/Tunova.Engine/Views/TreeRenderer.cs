/*
 * Draws a view tree recursively, each parent beneath its children, passing group alpha downwards
 * and skipping the whole subtree of an inactive, destroyed or fully transparent view.
 */
using Tunova.Engine.Graphics;

namespace Tunova.Engine.Views;

/// <summary>Walks the active tree in drawing order (parent first, then children in sibling order) into a draw list.</summary>
public static class TreeRenderer
{
    public static void Render(View root, DrawList list, DrawContext context) => Draw(root, list, context);

    private static void Draw(View view, DrawList list, DrawContext context)
    {
        if (!view.ActiveSelf || view.IsDestroyed)
        {
            return;
        }
        if (view.CanvasGroup is { } group)
        {
            // The changed copy reaches only this subtree, so siblings keep their parent's alpha;
            // nested groups of 0.5 and 0.5 draw at 0.25.
            context = context with { Alpha = context.Alpha * group.Alpha };
        }
        if (context.Alpha <= 0)
        {
            return;
        }
        view.Populate(list, context);
        if (view.ChildCount == 0)
        {
            return;
        }
        if (view.ClipsChildren)
        {
            // CanvasRect is a bounding box, so a rotated view's children can show beyond its
            // slanted edges.
            list.PushClip(view.CanvasRect);
        }
        for (var i = 0; i < view.ChildCount; i++)
        {
            Draw(view.GetChild(i), list, context);
        }
        if (view.ClipsChildren)
        {
            list.PopClip();
        }
    }
}
