using Tunova.Engine.Preferences;

namespace Tunova.UserConfig;

/// <summary>
/// A switch stored as the integer 1 (on) or 0 (off). It reads true exactly when the stored integer is 1,
/// so a foreign value such as 2 reads false. Its change events carry the integer.
/// </summary>
public class UserConfigBool(IPreferences store, string key, bool defaultValue)
    : UserConfigIntRepeat(store, key, 2, defaultValue ? 1 : 0)
{
    public new bool Value
    {
        get => base.Value == 1;
        set => base.Value = value ? 1 : 0;
    }
}
