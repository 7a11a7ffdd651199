using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Tunova.Engine.Tests;

/// <summary>
/// Collects the engine's log lines while alive. The log is process-wide, so classes that capture it share the
/// "log" collection and never run at the same time; tests of other classes may still write to it meanwhile,
/// hence the thread-safe queue.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Action<LogLevel, string> previous = Log.Sink;
    private readonly ConcurrentQueue<string> lines = new();

    public LogCapture() => Log.Sink = (_, line) => lines.Enqueue(line);

    public IReadOnlyCollection<string> Lines => lines;

    public void Dispose() => Log.Sink = previous;
}
