using R3;

namespace Tunova.UI;

/// <summary>App-wide change notices that list items follow without reloading their lists. Frame thread only.</summary>
public static class StatusManager
{
    /// <summary>Which difficulty badge track-list items highlight; −1 for none.</summary>
    public static ReactiveProperty<int> ShowDiffOnTrackListItem => GameServices.Current.Shell.ShowDiffOnTrackListItem;

    /// <summary>Raised with (track ID, 0) after a track was bought.</summary>
    public static event Action<long, int>? TrackPurchased { add => GameServices.Current.Shell.TrackPurchased += value; remove => GameServices.Current.Shell.TrackPurchased -= value; }

    /// <summary>Raised with (track ID, 1) when a track was liked and (track ID, 0) when the like was removed.</summary>
    public static event Action<long, int>? TrackLikeChanged { add => GameServices.Current.Shell.TrackLikeChanged += value; remove => GameServices.Current.Shell.TrackLikeChanged -= value; }

    public static void RaiseTrackPurchased(long trackId, int value) => GameServices.Current.Shell.TrackPurchased?.Invoke(trackId, value);

    public static void RaiseTrackLikeChanged(long trackId, int liked) => GameServices.Current.Shell.TrackLikeChanged?.Invoke(trackId, liked);
}
