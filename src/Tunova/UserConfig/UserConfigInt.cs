/*
 * Backs the base class's Value with the store's integer calls.
 */
using Tunova.Engine.Preferences;

namespace Tunova.UserConfig;

/// <summary>A setting stored as a 32-bit integer.</summary>
public class UserConfigInt(IPreferences store, string key, int defaultValue) : UserConfig<int>(store, key, defaultValue)
{
    protected override int Read() => Store.GetInt(Key, DefaultValue);

    /// <summary>
    /// UserConfigIntRepeat passes its remainder here: 5 with Repeat 2 stores 1.
    /// </summary>
    protected override int Put(int value)
    {
        Store.SetInt(Key, value);
        return value;
    }
}
