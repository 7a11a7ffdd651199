using System.Diagnostics.CodeAnalysis;
using Tunova.Engine.Preferences;

namespace Tunova.UserConfig;

/// <summary>A setting stored as a string. Writing null deletes the key, so the next read answers the default.</summary>
public class UserConfigString(IPreferences store, string key, string defaultValue) : UserConfig<string>(store, key, defaultValue)
{
    // Reads never answer null; only a write may pass it, to delete the key.
    [AllowNull]
    public override string Value
    {
        get => base.Value;
        set => base.Value = value!;
    }

    /// <summary>True when the value is null or empty.</summary>
    public bool IsNullOrEmpty() => string.IsNullOrEmpty(Value);

    protected override string Read() => Store.GetString(Key, DefaultValue);

    protected override string Put(string value)
    {
        if (value is null)
        {
            // Listeners hear the value that now reads, so a string stream never carries null.
            Store.DeleteKey(Key);
            return DefaultValue;
        }

        Store.SetString(Key, value);
        return value;
    }
}
