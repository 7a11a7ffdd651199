using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tunova.Engine.Preferences;

/// <summary>
/// Preferences kept in one JSON file (<see cref="FILE_NAME"/>) in a given folder. Every change is written at once,
/// atomically: the table goes to a temporary file in the same folder, which then replaces the old file.
/// The file is readable and writable by the owner only, as it holds the kept access token.
/// </summary>
public sealed class JsonFilePreferences : MemoryPreferences
{
    public const string FILE_NAME = "preferences.json";

    private static readonly JsonSerializerOptions jsonOptions = new()
    {
        WriteIndented = true,
        // A float setting may hold NaN or an infinity; plain JSON numbers cannot carry them.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private readonly Action<string> log;
    private bool unsaved;

    /// <param name="folder">The folder of the file; created when missing.</param>
    /// <param name="log">Receives the operator's messages about unreadable or unwritable files.</param>
    public JsonFilePreferences(string folder, Action<string> log)
    {
        this.log = log;
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(folder, FILE_NAME);
        Read();
    }

    /// <summary>The full path of the preferences file.</summary>
    public string FilePath { get; }

    private string TempPath => FilePath + ".tmp";

    /// <summary>Writes the table again when an earlier write failed; otherwise the file is already current.</summary>
    public override void Save()
    {
        if (unsaved)
        {
            Write();
        }
    }

    protected override void Changed() => Write();

    private void Read()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            var file = JsonSerializer.Deserialize<PreferencesFile>(File.ReadAllText(FilePath), jsonOptions)
                ?? throw new JsonException("the file holds null");
            Load(file.Entries());
        }
        catch (JsonException e)
        {
            // Keep the damaged file for the operator rather than overwrite it with the next write.
            var corruptPath = FilePath + ".corrupt";
            File.Move(FilePath, corruptPath, overwrite: true);
            log($"preferences file is unreadable and was kept as {corruptPath} : {e.Message}");
        }
    }

    private void Write()
    {
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            using (var stream = new FileStream(TempPath, options))
            {
                JsonSerializer.Serialize(stream, PreferencesFile.From(Values), jsonOptions);
                stream.Flush(flushToDisk: true);
            }

            File.Move(TempPath, FilePath, overwrite: true);
            unsaved = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory for this run and the next Save() tries again.
            unsaved = true;
            File.Delete(TempPath);
            log($"failed to write preferences to {FilePath} : {e.Message}");
        }
    }

    /// <summary>The file's shape: one object per value type, so an int stays an int and a float a float.</summary>
    private sealed class PreferencesFile
    {
        [JsonPropertyName("int")]
        public Dictionary<string, int>? Ints { get; set; }

        [JsonPropertyName("float")]
        public Dictionary<string, float>? Floats { get; set; }

        [JsonPropertyName("string")]
        public Dictionary<string, string>? Strings { get; set; }

        public static PreferencesFile From(IReadOnlyDictionary<string, object> values) => new()
        {
            Ints = Of<int>(values),
            Floats = Of<float>(values),
            Strings = Of<string>(values),
        };

        public IEnumerable<KeyValuePair<string, object>> Entries()
        {
            foreach (var (key, value) in Ints ?? [])
            {
                yield return new(key, value);
            }

            foreach (var (key, value) in Floats ?? [])
            {
                yield return new(key, value);
            }

            foreach (var (key, value) in Strings ?? [])
            {
                // A JSON null is no value: the key counts as absent.
                if (value is not null)
                {
                    yield return new(key, value);
                }
            }
        }

        private static Dictionary<string, T> Of<T>(IReadOnlyDictionary<string, object> values) =>
            values.Where(pair => pair.Value is T)
                .OrderBy(pair => pair.Key, StringComparer.Ordinal)
                .ToDictionary(pair => pair.Key, pair => (T)pair.Value, StringComparer.Ordinal);
    }
}
