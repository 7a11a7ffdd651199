using System.Numerics;

namespace Tunova.Engine.Input;

/// <summary>A pointer event as views receive it; positions in canvas units.</summary>
/// <param name="TouchId">The touch this event belongs to.</param>
/// <param name="Position">Where the pointer is now.</param>
/// <param name="PressPosition">Where it went down.</param>
/// <param name="Delta">Movement since the previous event of this touch.</param>
public readonly record struct PointerEvent(int TouchId, Vector2 Position, Vector2 PressPosition, Vector2 Delta);

/// <summary>A view that reacts to presses and clicks (the nearest such view above the hit view receives them).</summary>
public interface IPointerHandler
{
    void OnPointerDown(in PointerEvent e);

    void OnPointerUp(in PointerEvent e);

    /// <summary>Down and up on this view without a drag in between.</summary>
    void OnPointerClick(in PointerEvent e);
}

/// <summary>A view that can be dragged (a scroll view); a drag ends any click of the press.</summary>
public interface IDragHandler
{
    void OnBeginDrag(in PointerEvent e);

    void OnDrag(in PointerEvent e);

    void OnEndDrag(in PointerEvent e);
}

/// <summary>A view that takes wheel movement under the pointer.</summary>
public interface IScrollHandler
{
    /// <param name="notches">Wheel notches; positive moves content towards its start.</param>
    void OnScroll(float notches);
}

/// <summary>A view that takes keyboard focus when pressed (a text input).</summary>
public interface IFocusable
{
    void OnFocusChanged(bool focused);
}
