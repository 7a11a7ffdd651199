using System.Numerics;

namespace Tunova.Engine.Input;

/// <summary>
/// A touch beginning or ending at its own time, also when it began and ended between two frames. The play screen
/// judges lanes by these; views use the frame's <see cref="InputFrame.Touches"/>.
/// </summary>
/// <param name="Id">The touch's id, as in <see cref="Touch.Id"/>.</param>
/// <param name="Position">Window pixels, origin at the lower-left corner.</param>
/// <param name="IsDown">True when the touch began.</param>
/// <param name="Time">Seconds on the backend's clock.</param>
public readonly record struct TouchEvent(int Id, Vector2 Position, bool IsDown, double Time);
