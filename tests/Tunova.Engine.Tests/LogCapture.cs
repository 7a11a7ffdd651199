namespace Tunova.Engine.Tests;

/// <summary>
/// Collects the engine's log lines while alive. The log is process-wide, so classes that capture it share the
/// "log" collection and never run at the same time.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Action<LogLevel, string> previous = Log.Sink;

    public LogCapture() => Log.Sink = (_, line) => Lines.Add(line);

    public List<string> Lines { get; } = [];

    public void Dispose() => Log.Sink = previous;
}
