using Tunova.Engine;
using Tunova.Engine.Input;
using Tunova.Engine.Preferences;
using Tunova.UserConfig;

namespace Tunova.Scenes;

/// <summary>
/// The keys that play the four lanes, left to right, kept as the setting "LaneKeys" ("D,F,J,K" by default: the
/// home row under both hands). A held key is a held finger on its lane; several keys are several fingers.
/// </summary>
public static class LaneKeyLayout
{
    public const string KEY = "LaneKeys";

    public const string DEFAULT = "D,F,J,K";

    /// <summary>The stored layout; null until <see cref="Init"/> ran, and the default keys are played then.</summary>
    public static UserConfigString? Setting => GameServices.Current.Shell.LaneKeys;

    /// <summary>Reads the setting from <paramref name="store"/>; run once at start-up.</summary>
    public static void Init(IPreferences store) => GameServices.Current.Shell.LaneKeys = new UserConfigString(store, KEY, DEFAULT);

    /// <summary>The keys of the stored layout; a layout that does not name four different keys plays the default.</summary>
    public static IReadOnlyList<Key> Keys
    {
        get
        {
            var text = Setting?.Value ?? DEFAULT;
            if (TryParse(text, out var keys))
            {
                return keys;
            }
            Log.Warning("the lane key setting \"{Setting}\" does not name four different keys; playing with {Keys}", text, DEFAULT);
            TryParse(DEFAULT, out keys);
            return keys;
        }
    }

    /// <summary>Four different key names separated by commas, such as "S,D,K,L".</summary>
    public static bool TryParse(string text, out IReadOnlyList<Key> keys)
    {
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        var parsed = new List<Key>(LaneMapper.LANES);
        foreach (var part in parts)
        {
            if (!Enum.TryParse<Key>(part, ignoreCase: true, out var key) || !Enum.IsDefined(key) || part.All(char.IsDigit) || key == Key.Escape || parsed.Contains(key))
            {
                break;
            }
            parsed.Add(key);
        }
        var ok = parts.Length == LaneMapper.LANES && parsed.Count == LaneMapper.LANES;
        keys = ok ? parsed : [];
        return ok;
    }
}
