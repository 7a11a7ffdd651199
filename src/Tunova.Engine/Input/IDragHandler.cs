namespace Tunova.Engine.Input;

/// <summary>A view that can be dragged (a scroll view); a drag ends any click of the press.</summary>
public interface IDragHandler
{
    void OnBeginDrag(in PointerEvent e);

    void OnDrag(in PointerEvent e);

    void OnEndDrag(in PointerEvent e);
}
