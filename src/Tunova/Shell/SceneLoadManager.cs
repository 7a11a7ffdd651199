namespace Tunova.UI;

/// <summary>One-line ways to the screens loaded from many places.</summary>
public static class SceneLoadManager
{
    public const string PATH_HOME = "scene/home2";
    public const string PATH_TRACKS = "scene/tracks2";

    public static void LoadHome() => SceneManager.Singleton?.Load(PATH_HOME, null);

    /// <summary>The music browser on <paramref name="tab"/> ("top", "pay", "new", "mood", "diff"); null opens its default tab.</summary>
    public static void LoadTracks(string? tab) =>
        SceneManager.Singleton?.Load(PATH_TRACKS, tab == null ? null : new Dictionary<string, object?> { ["tab"] = tab });
}
