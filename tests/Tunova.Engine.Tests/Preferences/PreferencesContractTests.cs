/*
 * Runs the same assertions on an in-memory store and a JSON file store: xUnit passes each name in
 * Stores to the theories, and Create turns the name into a store. A value keeps the type it was
 * written with, and a key holds one value at a time. A new implementation needs a name in Stores
 * and a branch in Create, which treats any name but "memory" as the JSON store.
 */
using Tunova.Engine.Preferences;

namespace Tunova.Engine.Tests.Preferences;

/// <summary>What every preferences store must do, run against each implementation.</summary>
public sealed class PreferencesContractTests : IDisposable
{
    private readonly TempFolder folder = new();

    public static TheoryData<string> Stores => ["memory", "json"];

    public void Dispose() => folder.Dispose();

    [Theory]
    [MemberData(nameof(Stores))]
    public void AbsentKeyAnswersTheGivenDefault(string kind)
    {
        var store = Create(kind);

        Assert.False(store.HasKey("a"));
        Assert.Equal(7, store.GetInt("a", 7));
        Assert.Equal(0.5f, store.GetFloat("a", 0.5f));
        Assert.Equal("x", store.GetString("a", "x"));
        Assert.Equal("", store.GetString("a"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void ReadOfAnotherTypeAnswersTheDefault(string kind)
    {
        var store = Create(kind);
        store.SetInt("i", 3);
        store.SetFloat("f", 3f);
        // The text "3" would parse as a number, but GetInt must still answer its default, because
        // the stored type decides and nothing is converted.
        store.SetString("s", "3");

        Assert.Equal(3, store.GetInt("i"));
        Assert.Equal(-1f, store.GetFloat("i", -1f));
        Assert.Equal("none", store.GetString("i", "none"));
        Assert.Equal(-1, store.GetInt("f", -1));
        Assert.Equal(3f, store.GetFloat("f"));
        Assert.Equal(-1, store.GetInt("s", -1));
        Assert.Equal("3", store.GetString("s"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void WritingAnotherTypeReplacesTheValue(string kind)
    {
        var store = Create(kind);
        store.SetInt("k", 1);
        // Types do not have separate key spaces: after this write the int under "k" is gone, not
        // kept beside the string.
        store.SetString("k", "one");

        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal("one", store.GetString("k"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void DeleteRemovesTheKeyAndToleratesAMissingOne(string kind)
    {
        var store = Create(kind);
        store.SetInt("k", 1);

        store.DeleteKey("k");
        store.DeleteKey("never");

        Assert.False(store.HasKey("k"));
        Assert.Equal(5, store.GetInt("k", 5));
    }

    private IPreferences Create(string kind) =>
        kind == "memory" ? new MemoryPreferences() : new JsonFilePreferences(folder.Path, _ => { });
}
