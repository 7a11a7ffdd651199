using Microsoft.Extensions.Logging;

namespace Tunova.Engine;

/// <summary>
/// The engine's log: message templates with named placeholders ("font: using {Path} face {Index}"), whose values
/// reach <see cref="Logger"/> as fields, not flattened into text. The executable points <see cref="Default"/> at its
/// own logger. Lines are for the operator; never pass secrets here. Levels are the ones the whole game logs with.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<ILogger?> scoped = new();

    /// <summary>The process's logger: the executable's once it sets it, standard error before.</summary>
    public static ILogger Default { get; set; } = StandardErrorLogger.Instance;

    /// <summary>Where lines go: the logger <see cref="Use"/> gave the calling flow of work, else <see cref="Default"/>.</summary>
    public static ILogger Logger => scoped.Value ?? Default;

    /// <summary>
    /// Sends the lines of the calling flow of work, and of the tasks and threads it starts from now on, to
    /// <paramref name="logger"/>: a test reads its own lines this way while others run beside it.
    /// </summary>
    public static void Use(ILogger logger) => scoped.Value = logger;

    public static void Debug(string template, params object?[] values) => Write(LogLevel.Debug, null, template, values);

    public static void Info(string template, params object?[] values) => Write(LogLevel.Information, null, template, values);

    public static void Warning(string template, params object?[] values) => Write(LogLevel.Warning, null, template, values);

    public static void Error(string template, params object?[] values) => Write(LogLevel.Error, null, template, values);

    /// <summary>An error with the exception that caused it, kept whole (type, message, stack) beside the line.</summary>
    public static void Error(Exception exception, string template, params object?[] values) =>
        Write(LogLevel.Error, exception, template, values);

    private static void Write(LogLevel level, Exception? exception, string template, object?[] values)
    {
        var logger = Logger;
        if (logger.IsEnabled(level))
        {
#pragma warning disable CA2254 // The template is the caller's constant, passed through.
            logger.Log(level, exception, template, values);
#pragma warning restore CA2254
        }
    }
}
