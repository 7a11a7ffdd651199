using Tunova.Engine.Preferences;

namespace Tunova.Scenes;

/// <summary>
/// A preferences store over another whose chosen keys hold values for this run only: they read as held, writes to them
/// stay in memory, and the store below never sees them. Every other key passes through.
/// </summary>
public sealed class RunPreferences(IPreferences store) : IPreferences
{
    private readonly MemoryPreferences held = new();
    private readonly HashSet<string> keys = new(StringComparer.Ordinal);

    /// <summary>Holds <paramref name="value"/> under <paramref name="key"/> for this run.</summary>
    public RunPreferences Hold(string key, int value)
    {
        keys.Add(key);
        held.SetInt(key, value);
        return this;
    }

    public bool HasKey(string key) => keys.Contains(key) ? held.HasKey(key) : store.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) => Pick(key).GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => Pick(key).GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => Pick(key).GetString(key, defaultValue);

    public void SetInt(string key, int value) => Pick(key).SetInt(key, value);

    public void SetFloat(string key, float value) => Pick(key).SetFloat(key, value);

    public void SetString(string key, string value) => Pick(key).SetString(key, value);

    public void DeleteKey(string key) => Pick(key).DeleteKey(key);

    public void Save() => store.Save();

    private IPreferences Pick(string key) => keys.Contains(key) ? held : store;
}
