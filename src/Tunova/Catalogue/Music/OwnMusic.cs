using R3;

namespace Tunova.UI;

/// <summary>The app-wide notice that the player's own tracks changed (one added or removed). Frame thread.</summary>
public static class OwnMusic
{
    private static readonly Subject<Unit> changed = new();

    /// <summary>Fires after a track was added or removed; the "My music" list follows it.</summary>
    public static Observable<Unit> Changed => changed;

    public static void RaiseChanged() => changed.OnNext(Unit.Default);
}
