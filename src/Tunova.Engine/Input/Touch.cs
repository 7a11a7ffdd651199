using System.Numerics;

namespace Tunova.Engine.Input;

/// <summary>Stage of a touch within the frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}

/// <summary>One finger (or the mouse, or a lane key) during one frame.</summary>
/// <param name="Id">Stable while the touch lasts: 0 is the mouse, lane keys start at <see cref="EngineConfig.LaneTouchIdBase"/>.</param>
/// <param name="Position">Window pixels, origin at the lower-left corner, y upwards.</param>
public readonly record struct Touch(int Id, Vector2 Position, TouchPhase Phase);
