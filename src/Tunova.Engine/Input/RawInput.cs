using System.Numerics;
using System.Text;

namespace Tunova.Engine.Input;

/// <summary>
/// What a backend reports when it is polled, once per frame: the state of the devices now, and the transitions of
/// keys and the mouse button since the last poll with their own times (a backend that reads its devices between
/// frames reports them there). Positions are window pixels with the origin at the lower-left corner, y upwards.
/// </summary>
public sealed class RawInput
{
    /// <summary>The mouse position, or null when the window has none (pointer outside, no mouse).</summary>
    public Vector2? PointerPosition { get; set; }

    /// <summary>Whether the left mouse button is held.</summary>
    public bool PointerDown { get; set; }

    /// <summary>Keys held now.</summary>
    public HashSet<Key> KeysDown { get; } = [];

    /// <summary>Keys that went down since the last poll, key repeats included, in order.</summary>
    public List<Key> KeysPressed { get; } = [];

    /// <summary>Characters typed since the last poll.</summary>
    public StringBuilder Characters { get; } = new();

    /// <summary>Wheel notches since the last poll; positive moves content up (towards its start).</summary>
    public float Wheel { get; set; }

    /// <summary>Whether the window has the keyboard focus.</summary>
    public bool Focused { get; set; } = true;

    /// <summary>Real touch-screen touches held now: id and position.</summary>
    public List<(int Id, Vector2 Position)> Touches { get; } = [];

    /// <summary>The backend's time of this poll, seconds.</summary>
    public double Time { get; set; }

    /// <summary>
    /// Keys (and, as <see cref="Key.None"/>, the left mouse button) that went down or up since the last poll, in the
    /// order and at the times the backend saw them. A backend that reports none leaves the changes of the held state
    /// to be dated at the poll.
    /// </summary>
    public List<KeyEvent> KeyEvents { get; } = [];

    /// <summary>Clears what is reported per poll (presses, characters, wheel, transitions); held state stays.</summary>
    public void ClearEvents()
    {
        KeyEvents.Clear();
        KeysPressed.Clear();
        Characters.Clear();
        Wheel = 0;
    }
}
