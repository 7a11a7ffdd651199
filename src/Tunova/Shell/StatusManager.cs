using R3;

namespace Tunova.UI;

/// <summary>App-wide change notices that list items follow without reloading their lists. Frame thread only.</summary>
public static class StatusManager
{
    /// <summary>Which difficulty badge track-list items highlight; −1 for none.</summary>
    public static ReactiveProperty<int> ShowDiffOnTrackListItem { get; } = new(-1);

    /// <summary>Raised with (track ID, 0) after a track was bought.</summary>
    public static event Action<long, int>? TrackPurchased;

    /// <summary>Raised with (track ID, 1) when a track was liked and (track ID, 0) when the like was removed.</summary>
    public static event Action<long, int>? TrackLikeChanged;

    public static void RaiseTrackPurchased(long trackId, int value) => TrackPurchased?.Invoke(trackId, value);

    public static void RaiseTrackLikeChanged(long trackId, int liked) => TrackLikeChanged?.Invoke(trackId, liked);
}
