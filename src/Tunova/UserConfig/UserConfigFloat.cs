/*
 * Backs the base class's Value with the store's float calls.
 */
using Tunova.Engine.Preferences;

namespace Tunova.UserConfig;

/// <summary>A setting stored as a 32-bit float.</summary>
public class UserConfigFloat(IPreferences store, string key, float defaultValue) : UserConfig<float>(store, key, defaultValue)
{
    protected override float Read() => Store.GetFloat(Key, DefaultValue);

    protected override float Put(float value)
    {
        // Unflushed here: the base setter calls Save next, then notifies listeners.
        Store.SetFloat(Key, value);
        return value;
    }
}
