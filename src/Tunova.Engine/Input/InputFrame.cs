using System.Numerics;

namespace Tunova.Engine.Input;

/// <summary>The input of the current frame, read by screens and views during the frame.</summary>
public sealed class InputFrame
{
    internal readonly List<Touch> TouchList = [];
    internal readonly HashSet<Key> Down = [];
    internal readonly List<Key> Pressed = [];
    internal readonly List<TouchEvent> TouchEventList = [];

    /// <summary>Touches this frame: those that began, moved, stayed, and those that ended since the last frame.</summary>
    public IReadOnlyList<Touch> Touches => TouchList;

    /// <summary>
    /// Every touch that began or ended since the last frame, in time order, each at its own time: the mouse button,
    /// the lane keys (at their lane centres) and real touches (at the poll's time).
    /// </summary>
    public IReadOnlyList<TouchEvent> TouchEvents => TouchEventList;

    /// <summary>The backend's time of the poll this frame was built from, seconds.</summary>
    public double Time { get; internal set; }

    /// <summary>Whether the back key (Escape) went down this frame.</summary>
    public bool BackPressed => Pressed.Contains(Key.Escape);

    /// <summary>Characters typed this frame.</summary>
    public string Characters { get; internal set; } = "";

    /// <summary>Wheel notches this frame; positive moves content towards its start.</summary>
    public float Wheel { get; internal set; }

    /// <summary>Mouse position in window pixels (origin lower-left), or null.</summary>
    public Vector2? PointerPosition { get; internal set; }

    /// <summary>Whether the window has the focus.</summary>
    public bool Focused { get; internal set; } = true;

    /// <summary>Whether the focus changed this frame.</summary>
    public bool FocusChanged { get; internal set; }

    /// <summary>Keys that went down this frame, repeats included, in order.</summary>
    public IReadOnlyList<Key> KeysPressed => Pressed;

    public bool IsKeyDown(Key key) => Down.Contains(key);

    public bool WasKeyPressed(Key key) => Pressed.Contains(key);

    /// <summary>Whether a control key (Ctrl, or Cmd on a Mac keyboard) is held.</summary>
    public bool IsCommandDown =>
        Down.Contains(Key.LeftControl) || Down.Contains(Key.RightControl) || Down.Contains(Key.LeftSuper) || Down.Contains(Key.RightSuper);

    public bool IsShiftDown => Down.Contains(Key.LeftShift) || Down.Contains(Key.RightShift);
}
