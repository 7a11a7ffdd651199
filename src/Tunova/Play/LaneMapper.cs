namespace Tunova.Scenes;

/// <summary>
/// Which lane a touch is in: the screen is cut into four equal vertical strips, or with edge space into four strips
/// over the middle 8/9 of the width, the outer 1/18 on each side counting as the edge lanes.
/// </summary>
public static class LaneMapper
{
    public const int LANES = 4;

    /// <summary>The horizontal stretch of the strips with edge space.</summary>
    public const float EDGE_EXPANSION = 1.125f;

    // Just under 4, so the right edge itself still lands in the last lane.
    private const float MAX_LANE = 3.999f;

    public static float Expansion(bool edgeExpansion) => edgeExpansion ? EDGE_EXPANSION : 1f;

    /// <param name="fraction">The touch's horizontal position as a share of the screen's width, 0 at the left edge.</param>
    public static int LaneOf(float fraction, bool edgeExpansion)
    {
        var k = Expansion(edgeExpansion);
        return (int)Math.Clamp((k * (fraction - 0.5f) + 0.5f) * LANES, 0, MAX_LANE);
    }
}
