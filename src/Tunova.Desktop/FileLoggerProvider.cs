/*
 * Loggers made for each category format their message on the calling thread and hand the finished
 * text to the provider, whose single writer and lock they share until its disposal closes the
 * file.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Tunova.Desktop;

/// <summary>
/// Appends every log line to one file, flushed line by line so that a crash loses nothing. The embedded service
/// logs from its own threads, so writes are serialised.
/// </summary>
public sealed class FileLoggerProvider : ILoggerProvider
{
    private readonly StreamWriter writer;
    private readonly Lock gate = new();

    public FileLoggerProvider(string path)
    {
        // The full path is taken first because a bare file name such as "game.log" has an empty
        // directory part, which CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        FilePath = path;
    }

    public string FilePath { get; }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this, categoryName);

    public void Dispose()
    {
        // Waits for a write in progress, so the file is not closed halfway through an entry.
        lock (gate)
        {
            writer.Dispose();
        }
    }

    private void Write(string line)
    {
        lock (gate)
        {
            writer.WriteLine(line);
        }
    }

    private sealed class FileLogger(FileLoggerProvider provider, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }
            // The invariant culture keeps the calendar and separators the same on every machine.
            var time = DateTimeOffset.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
            var line = $"{time} [{logLevel}] {category}: {formatter(state, exception)}";
            // The exception goes out in the same call as its message, so no other thread's line
            // can land between them.
            provider.Write(exception is null ? line : line + Environment.NewLine + exception);
        }
    }
}
