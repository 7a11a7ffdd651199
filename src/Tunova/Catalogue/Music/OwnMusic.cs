using R3;

namespace Tunova.UI;

/// <summary>The app-wide notice that the player's own tracks changed (one added or removed). Frame thread.</summary>
public static class OwnMusic
{
    /// <summary>Fires after a track was added or removed; the "My music" list follows it.</summary>
    public static Observable<Unit> Changed => GameServices.Current.Shell.OwnMusicChanged;

    public static void RaiseChanged() => GameServices.Current.Shell.OwnMusicChanged.OnNext(Unit.Default);
}
