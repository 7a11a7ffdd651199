using Microsoft.Extensions.Logging;

namespace Tunova.Engine;

/// <summary>
/// A logger that keeps what is logged until the executable's own logger is made (the window opens meanwhile, and its
/// lines are wanted in the log file too), then hands every kept entry to it in order and passes later ones straight on.
/// Entries are kept whole, fields included; they reach the real logger's level filter only when handed on.
/// </summary>
public sealed class HeldLog : ILogger
{
    private readonly Lock gate = new();
    private readonly List<Action<ILogger>> held = [];
    private ILogger? target;

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => target?.IsEnabled(logLevel) ?? logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        lock (gate)
        {
            if (target is null)
            {
                held.Add(logger => Write(logger, logLevel, eventId, state, exception, formatter));
                return;
            }
        }
        Write(target, logLevel, eventId, state, exception, formatter);
    }

    /// <summary>Hands the kept entries to <paramref name="logger"/>, and every later one.</summary>
    public void HandTo(ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        lock (gate)
        {
            foreach (var entry in held)
            {
                entry(logger);
            }
            held.Clear();
            target = logger;
        }
    }

    private static void Write<TState>(ILogger logger, LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (logger.IsEnabled(logLevel))
        {
            logger.Log(logLevel, eventId, state, exception, formatter);
        }
    }
}
