namespace Tunova.Engine.Input;

/// <summary>A view that reacts to presses and clicks (the nearest such view above the hit view receives them).</summary>
public interface IPointerHandler
{
    void OnPointerDown(in PointerEvent e);

    void OnPointerUp(in PointerEvent e);

    /// <summary>Down and up on this view without a drag in between.</summary>
    void OnPointerClick(in PointerEvent e);
}
