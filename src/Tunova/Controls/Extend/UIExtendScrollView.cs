using Tunova.Engine.Input;
using Tunova.Engine.Views;

namespace Tunova.UI.Extend;

/// <summary>
/// A scroll view inside another scroll view: a drag along the axis this view cannot scroll, and a wheel turn when it
/// cannot scroll vertically, go to the scroll views around it (nearest first), so a sideways row inside a page still
/// lets the page scroll. Frame thread.
/// </summary>
public class UIExtendScrollView(string name = "") : ScrollView(name)
{
    private bool routeToParent;

    protected override void OnBeginDrag(in PointerEvent e)
    {
        var dx = MathF.Abs(e.Position.X - e.PressPosition.X);
        var dy = MathF.Abs(e.Position.Y - e.PressPosition.Y);
        routeToParent = (!Horizontal && dx > dy) || (!Vertical && dy > dx);
        if (routeToParent)
        {
            var begin = e;
            ForParents<IDragHandler>(handler => handler.OnBeginDrag(begin));
            return;
        }
        base.OnBeginDrag(e);
    }

    protected override void OnDrag(in PointerEvent e)
    {
        if (routeToParent)
        {
            var drag = e;
            ForParents<IDragHandler>(handler => handler.OnDrag(drag));
            return;
        }
        base.OnDrag(e);
    }

    protected override void OnEndDrag(in PointerEvent e)
    {
        if (routeToParent)
        {
            var end = e;
            ForParents<IDragHandler>(handler => handler.OnEndDrag(end));
            routeToParent = false;
            return;
        }
        base.OnEndDrag(e);
    }

    protected override void OnScroll(float notches)
    {
        if (!Vertical && Parent?.FindInParents<IScrollHandler>() is { } outer)
        {
            outer.OnScroll(notches);
            return;
        }
        base.OnScroll(notches);
    }

    private void ForParents<T>(Action<T> action) where T : class
    {
        for (var view = Parent; view != null; view = view.Parent)
        {
            if (view is T handler)
            {
                action(handler);
            }
        }
    }
}
