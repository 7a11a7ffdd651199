using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Tunova.Engine.Tests;

/// <summary>
/// Collects the engine's log lines of the calling test (and the tasks it starts), each with its exception's text.
/// Construct it where the test's flow begins (its constructor or body), not inside an async helper.
/// </summary>
internal sealed class LogCapture : ILogger
{
    private readonly ConcurrentQueue<string> lines = new();

    public LogCapture() => Engine.Log.Use(this);

    public IReadOnlyCollection<string> Lines => lines;

    /// <summary>The fields of each entry by name, as the message template gave them.</summary>
    public ConcurrentQueue<IReadOnlyDictionary<string, object?>> Fields { get; } = new();

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        lines.Enqueue(exception is null ? formatter(state, exception) : $"{formatter(state, exception)}: {exception}");
        if (state is IEnumerable<KeyValuePair<string, object?>> fields)
        {
            Fields.Enqueue(fields.ToDictionary(f => f.Key, f => f.Value));
        }
    }
}
