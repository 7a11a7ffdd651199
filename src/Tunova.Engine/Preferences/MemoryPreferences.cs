namespace Tunova.Engine.Preferences;

/// <summary>Preferences held in memory only; also the value table under <see cref="JsonFilePreferences"/>.</summary>
public class MemoryPreferences : IPreferences
{
    // Values are boxed int, float or string; the boxed type is the stored type.
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    /// <summary>The stored values, each an int, a float or a string.</summary>
    protected IReadOnlyDictionary<string, object> Values => values;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var value) && value is int stored ? stored : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var value) && value is float stored ? stored : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var value) && value is string stored ? stored : defaultValue;

    public void SetInt(string key, int value) => Put(key, value);

    public void SetFloat(string key, float value) => Put(key, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, value);
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            Changed();
        }
    }

    public virtual void Save()
    {
    }

    /// <summary>Runs after every change of a value, inside the call that made it.</summary>
    protected virtual void Changed()
    {
    }

    /// <summary>Replaces every value without raising <see cref="Changed"/>; for loading a saved table.</summary>
    protected void Load(IEnumerable<KeyValuePair<string, object>> loaded)
    {
        values.Clear();
        foreach (var (key, value) in loaded)
        {
            values[key] = value;
        }
    }

    private void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
        Changed();
    }
}
