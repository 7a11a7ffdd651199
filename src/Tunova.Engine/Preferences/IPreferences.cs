namespace Tunova.Engine.Preferences;

/// <summary>
/// The platform's persistent key-value store. Every key holds one value of one type (int, float or string);
/// a typed read of a key that holds another type answers the default. Frame thread only.
/// </summary>
public interface IPreferences
{
    bool HasKey(string key);

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when it is absent or not an int.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when it is absent or not a float.</summary>
    float GetFloat(string key, float defaultValue = 0f);

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when it is absent or not a string.</summary>
    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    /// <summary>Removes the key whatever type it holds; a missing key is no error.</summary>
    void DeleteKey(string key);

    /// <summary>Writes everything to lasting storage now.</summary>
    void Save();
}
