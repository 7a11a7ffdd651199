using Tunova.Engine.Input;
using Tunova.Engine.Views;

namespace Tunova.UI.Controls;

/// <summary>The tap surface of the timing calibration: <see cref="OnTap"/> fires when a pointer goes down, not at release.</summary>
public sealed class ControlSyncButton : Image, IPointerHandler
{
    public ControlSyncButton(string name = "ButtonTap")
        : base(name) => RaycastTarget = true;

    public event Action? OnTap;

    /// <summary>Raises <see cref="OnTap"/> as a touch-down would; the popup's keys use it.</summary>
    public void Tap() => OnTap?.Invoke();

    public void OnPointerDown(in PointerEvent e) => Tap();

    public void OnPointerUp(in PointerEvent e)
    {
    }

    public void OnPointerClick(in PointerEvent e)
    {
    }
}
