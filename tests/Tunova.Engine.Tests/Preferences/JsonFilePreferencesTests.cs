/*
 * Checks that preferences written to a JSON file can be read by a second store, and that damaged
 * files and failed writes are logged rather than thrown. Each test has its own temporary folder,
 * and Open builds a new store over it, so a second Open reads what is on disk instead of what the
 * first store holds in memory. The stores opened by one test share the logged list, so an empty
 * list means that none of them complained.
 */
using Tunova.Engine.Preferences;

namespace Tunova.Engine.Tests.Preferences;

public sealed class JsonFilePreferencesTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly List<string> logged = [];

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ValuesKeepTheirTypesAcrossAReload()
    {
        var store = Open();
        store.SetInt("int", 1);
        store.SetInt("negative", int.MinValue);
        // A whole-numbered float must not come back as an int: after the reload, GetInt("float",
        // -1) has to answer -1.
        store.SetFloat("float", 1f);
        store.SetFloat("fraction", 0.1f);
        // JSON has no number literal for NaN or the infinities, so these two values need a form of
        // their own in the file.
        store.SetFloat("nan", float.NaN);
        store.SetFloat("infinity", float.NegativeInfinity);
        store.SetString("text", "안녕 \"quoted\"\n");
        store.SetString("empty", "");

        // No Save(): every write is already on disk.
        var reloaded = Open();

        Assert.Equal(1, reloaded.GetInt("int"));
        Assert.Equal(-1f, reloaded.GetFloat("int", -1f));
        Assert.Equal(int.MinValue, reloaded.GetInt("negative"));
        Assert.Equal(1f, reloaded.GetFloat("float"));
        Assert.Equal(-1, reloaded.GetInt("float", -1));
        Assert.Equal(0.1f, reloaded.GetFloat("fraction"));
        Assert.True(float.IsNaN(reloaded.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, reloaded.GetFloat("infinity"));
        Assert.Equal("안녕 \"quoted\"\n", reloaded.GetString("text"));
        Assert.True(reloaded.HasKey("empty"));
        Assert.Empty(logged);
    }

    [Fact]
    public void DeleteIsWrittenAtOnce()
    {
        var store = Open();
        store.SetString("Token", "abc");
        store.DeleteKey("Token");

        Assert.False(Open().HasKey("Token"));
    }

    [Fact]
    public void MissingFolderAndFileStartEmpty()
    {
        // Neither "a" nor "b" exists yet, so the store has to create both levels before its first
        // write.
        var nested = Path.Combine(folder.Path, "a", "b");

        var store = new JsonFilePreferences(nested, logged.Add);
        store.SetInt("k", 2);

        Assert.Equal(Path.Combine(nested, JsonFilePreferences.FILE_NAME), store.FilePath);
        Assert.Equal(2, new JsonFilePreferences(nested, logged.Add).GetInt("k"));
        Assert.Empty(logged);
    }

    [Fact]
    public void ReplacingTheFileLeavesOnlyTheFile()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetInt("a", 2);
        store.Save();

        // The exact list also proves that no ".tmp" file is left beside the preferences.
        Assert.Equal([store.FilePath], Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void FileIsPrivateToItsOwner()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // Windows keeps the file private through the user's profile folder instead.
        }

        var store = Open();
        store.SetString("Token", "secret");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));
    }

    /// <summary>
    /// The cases are text that is not JSON, an empty file, valid JSON whose root is not an object,
    /// an int entry holding a string or a fraction, and an object cut off before its last brace. In
    /// the last one 1000 is still legible, but nothing is salvaged from a damaged file.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{\"int\": {\"DropSpeed\": \"fast\"}}")]
    [InlineData("{\"int\": {\"DropSpeed\": 1.5}}")]
    [InlineData("{\"int\": {\"DropSpeed\": 1000}")]
    public void CorruptFileIsSetAsideLoggedAndReplaced(string content)
    {
        var path = Path.Combine(folder.Path, JsonFilePreferences.FILE_NAME);
        File.WriteAllText(path, content);

        var store = Open();

        Assert.False(store.HasKey("DropSpeed"));
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
        // The list is checked before the second Open, so the single message comes from the store
        // that met the damaged file.
        Assert.Contains(path + ".corrupt", Assert.Single(logged));

        store.SetInt("DropSpeed", 700);
        Assert.Equal(700, Open().GetInt("DropSpeed"));
    }

    [Fact]
    public void FailedWriteIsLoggedKeptAndRetriedBySave()
    {
        var store = Open();
        // A folder in the file's place makes the replacing rename fail.
        Directory.CreateDirectory(store.FilePath);

        store.SetInt("Sync", 5);

        // SetInt writes at once, so the failure is logged here without a Save, while the value
        // stays readable in memory.
        Assert.Contains("failed to write preferences", Assert.Single(logged));
        Assert.Equal(5, store.GetInt("Sync"));
        Assert.False(File.Exists(store.FilePath + ".tmp"));

        // With the folder gone the path is free again, and Save must write the kept value although
        // nothing was set since.
        Directory.Delete(store.FilePath);
        store.Save();

        Assert.Equal(5, Open().GetInt("Sync"));
    }

    private JsonFilePreferences Open() => new(folder.Path, logged.Add);
}
