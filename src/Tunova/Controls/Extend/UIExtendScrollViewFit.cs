using Tunova.Engine.Input;

namespace Tunova.UI.Extend;

/// <summary>
/// A paged horizontal carousel: a drag of more than <see cref="PAGE_DRAG"/> units turns one page back or forward, and
/// between drags the view eases 10 % of the way per frame to the current page. Its pages are the content's children.
/// </summary>
public class UIExtendScrollViewFit : UIExtendScrollView
{
    /// <summary>How far a drag must go, in canvas units, to turn a page.</summary>
    public const float PAGE_DRAG = 150;

    private bool isDragging;
    private float pressedX;

    public UIExtendScrollViewFit(string name = "")
        : base(name)
    {
        Horizontal = true;
        Vertical = false;
    }

    /// <summary>The page shown, from 0.</summary>
    public int Index { get; set; }

    private int Pages => Content.ChildCount;

    protected override void OnBeginDrag(in PointerEvent e)
    {
        isDragging = true;
        pressedX = e.PressPosition.X;
        base.OnBeginDrag(e);
    }

    protected override void OnEndDrag(in PointerEvent e)
    {
        isDragging = false;
        var d = pressedX - e.Position.X;
        if (d < -PAGE_DRAG)
        {
            Index--;
        }
        else if (d > PAGE_DRAG)
        {
            Index++;
        }
        Index = Math.Clamp(Index, 0, Math.Max(0, Pages - 1));
        base.OnEndDrag(e);
    }

    protected override void LateUpdate(float elapsedTime)
    {
        base.LateUpdate(elapsedTime);
        if (isDragging || Pages <= 1)
        {
            return;
        }
        var target = Index / (float)(Pages - 1);
        var position = HorizontalNormalizedPosition;
        HorizontalNormalizedPosition = position + (target - position) * 0.1f;
    }
}
