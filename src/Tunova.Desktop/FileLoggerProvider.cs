using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Tunova.Desktop;

/// <summary>
/// Writes every entry as one JSON line ("time", "level", "category", "message", the template's named values under
/// "fields", "exception"), flushed line by line so that a crash loses nothing. The file rolls over before it passes
/// <c>maxBytes</c>: "tunova.log" becomes "tunova.1.log", and so on, and the oldest beyond <c>maxFiles</c> goes.
/// The embedded service logs from its own threads, so writes are serialised.
/// </summary>
public sealed class FileLoggerProvider : ILoggerProvider
{
    public const long MAX_BYTES = 4 * 1024 * 1024;

    public const int MAX_FILES = 5;

    private const string TEMPLATE_KEY = "{OriginalFormat}";

    private static readonly JsonWriterOptions jsonOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly long maxBytes;
    private readonly int maxFiles;
    private readonly Lock gate = new();
    private FileStream stream;

    /// <param name="maxBytes">The size a file stays under (a single larger entry still gets a file of its own).</param>
    /// <param name="maxFiles">How many files are kept, the one being written included.</param>
    public FileLoggerProvider(string path, long maxBytes = MAX_BYTES, int maxFiles = MAX_FILES)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFiles, 1);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        FilePath = path;
        this.maxBytes = maxBytes;
        this.maxFiles = maxFiles;
        stream = Open();
    }

    public string FilePath { get; }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this, categoryName);

    /// <summary>The path of the <paramref name="generation"/>-th older file; 0 is the one being written.</summary>
    public string PathOf(int generation) =>
        generation == 0 ? FilePath : Path.ChangeExtension(FilePath, generation.ToString(CultureInfo.InvariantCulture) + Path.GetExtension(FilePath));

    public void Dispose()
    {
        lock (gate)
        {
            stream.Dispose();
        }
    }

    private FileStream Open() => new(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);

    private void Write(byte[] line)
    {
        lock (gate)
        {
            if (stream.Length > 0 && stream.Length + line.Length > maxBytes)
            {
                Roll();
            }
            stream.Write(line);
            stream.Flush();
        }
    }

    // Oldest first, so that no rename lands on a file still to be moved.
    private void Roll()
    {
        stream.Dispose();
        File.Delete(PathOf(maxFiles - 1));
        for (var generation = maxFiles - 2; generation >= 0; generation--)
        {
            if (File.Exists(PathOf(generation)))
            {
                File.Move(PathOf(generation), PathOf(generation + 1));
            }
        }
        stream = Open();
    }

    private static byte[] Line<TState>(string category, LogLevel level, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, jsonOptions))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTimeOffset.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("level", level.ToString());
            json.WriteString("category", category);
            json.WriteString("message", formatter(state, exception));
            if (state is IReadOnlyList<KeyValuePair<string, object?>> values && values.Count > 0)
            {
                json.WriteStartObject("fields");
                foreach (var (name, value) in values)
                {
                    WriteValue(json, name == TEMPLATE_KEY ? "template" : name, value);
                }
                json.WriteEndObject();
            }
            if (exception is not null)
            {
                json.WriteString("exception", exception.ToString());
            }
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void WriteValue(Utf8JsonWriter json, string name, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNull(name);
                break;
            case bool flag:
                json.WriteBoolean(name, flag);
                break;
            case int or long or short or byte or uint or ulong or ushort or sbyte:
                json.WriteNumber(name, Convert.ToDecimal(value, CultureInfo.InvariantCulture));
                break;
            case float or double or decimal when Convert.ToDouble(value, CultureInfo.InvariantCulture) is var number && double.IsFinite(number):
                json.WriteNumber(name, number);
                break;
            default:
                json.WriteString(name, Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    private sealed class FileLogger(FileLoggerProvider provider, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel))
            {
                provider.Write(Line(category, logLevel, state, exception, formatter));
            }
        }
    }
}
