namespace Tunova.Engine.Input;

/// <summary>A key or the left mouse button going down or up, at the time the backend dated it (the read that saw it, or the display server's own time).</summary>
/// <param name="Key">The key; <see cref="Key.None"/> for the left mouse button.</param>
/// <param name="IsDown">True when it went down.</param>
/// <param name="Time">Seconds on the backend's clock (<see cref="Backend.IBackend.Time"/>).</param>
public readonly record struct KeyEvent(Key Key, bool IsDown, double Time);
