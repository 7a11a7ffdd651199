/*
 * Collects log output as a logging provider: each category gets a small Logger that formats its
 * entries and appends them to the one queue of the provider, which is concurrent because a service
 * logs from several threads.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Tunova.Server.Tests.Support;

/// <summary>Keeps every log line the service writes, formatted, so that tests can look for secrets in them.</summary>
public sealed class LogRecorder : ILoggerProvider
{
    public ConcurrentQueue<string> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(LogRecorder owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// Accepts every level, so this provider itself drops no debug or trace entries.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// The exception is appended in full, since formatters usually leave it out; its message,
        /// stack trace and inner exceptions become searchable too.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Lines.Enqueue($"{category}: {formatter(state, exception)} {exception}");
    }
}
