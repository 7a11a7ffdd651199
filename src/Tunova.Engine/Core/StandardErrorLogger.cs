using Microsoft.Extensions.Logging;

namespace Tunova.Engine;

/// <summary>The engine log's logger until the executable sets its own: one line per entry on standard error.</summary>
internal sealed class StandardErrorLogger : ILogger
{
    public static readonly StandardErrorLogger Instance = new();

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        Console.Error.WriteLine(exception is null ? $"[{logLevel}] {formatter(state, exception)}" : $"[{logLevel}] {formatter(state, exception)}: {exception}");
}
