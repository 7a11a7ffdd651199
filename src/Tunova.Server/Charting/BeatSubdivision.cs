namespace Tunova.Server.Charting;

/// <summary>
/// How music divides its beat: straight (halves and quarters) or swung (thirds, triplets). Swung music puts its
/// off-beat two thirds of the way through the beat, where a straight grid has no step within a player's feel.
/// </summary>
public static class BeatSubdivision
{
    /// <summary>Steps per beat of the grid the onsets sit on: 4 for straight music, 3 for swung or triplet music.</summary>
    public static int Of(IReadOnlyList<Onset> onsets, double period)
    {
        var straight = TempoEstimator.Alignment(onsets, period / 4).Magnitude;
        var swung = TempoEstimator.Alignment(onsets, period / 3).Magnitude;
        return swung > straight * SWING_MARGIN ? 3 : 4;
    }

    /// <summary>A straight grid holds every onset a third-beat grid holds at the beat, so thirds must win clearly.</summary>
    private const double SWING_MARGIN = 1.2;
}
