using System.Numerics;

namespace Tunova.Engine.Input;

/// <summary>A pointer event as views receive it; positions in canvas units.</summary>
/// <param name="TouchId">The touch this event belongs to.</param>
/// <param name="Position">Where the pointer is now.</param>
/// <param name="PressPosition">Where it went down.</param>
/// <param name="Delta">Movement since the previous event of this touch.</param>
public readonly record struct PointerEvent(int TouchId, Vector2 Position, Vector2 PressPosition, Vector2 Delta);
