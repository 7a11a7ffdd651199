using Microsoft.Extensions.Logging;

namespace Tunova.Engine;

/// <summary>
/// The engine's log: every line goes to <see cref="Sink"/>, which the executable points at its own logger.
/// Lines are for the operator; never pass secrets here. Levels are the ones the whole game logs with.
/// </summary>
public static class Log
{
    /// <summary>Where lines go; the default writes to standard error.</summary>
    public static Action<LogLevel, string> Sink { get; set; } = (level, line) => Console.Error.WriteLine($"[{level}] {line}");

    public static void Debug(string line) => Sink(LogLevel.Debug, line);
    public static void Info(string line) => Sink(LogLevel.Information, line);
    public static void Warning(string line) => Sink(LogLevel.Warning, line);
    public static void Error(string line) => Sink(LogLevel.Error, line);
}
