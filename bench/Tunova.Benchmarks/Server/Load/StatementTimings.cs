using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Tunova.Benchmarks.Server.Load;

/// <summary>
/// Each PostgreSQL command's time as the driver saw it (its round trip and the server's work), by statement text,
/// from the driver's own activities: what a statement costs under the load, without the server's statistics module.
/// </summary>
public sealed class StatementTimings : IDisposable
{
    private readonly ConcurrentDictionary<string, ConcurrentBag<double>> times = new();
    private readonly ActivityListener listener;

    public StatementTimings()
    {
        listener = new ActivityListener
        {
            ShouldListenTo = source => source.Name == "Npgsql",
            Sample = (ref ActivityCreationOptions<ActivityContext> _) => ActivitySamplingResult.AllData,
            ActivityStopped = activity =>
            {
                var text = (activity.GetTagItem("db.query.text") ?? activity.GetTagItem("db.statement"))?.ToString() ?? activity.DisplayName;
                times.GetOrAdd(Shorten(text), _ => []).Add(activity.Duration.TotalMilliseconds);
            },
        };
        ActivitySource.AddActivityListener(listener);
    }

    private static string Shorten(string text)
    {
        var line = string.Join(' ', text.Split((char[])['\n', '\r', ' '], StringSplitOptions.RemoveEmptyEntries));
        return line.Length > 110 ? line[..110] : line;
    }

    /// <summary>The statements that took the most time in all, with their count, mean and p99 in milliseconds.</summary>
    public IEnumerable<string> Report(int top = 14) => times
        .Select(t => (Text: t.Key, Times: t.Value.Order().ToArray()))
        .OrderByDescending(t => t.Times.Sum()).Take(top)
        .Select(t => string.Create(CultureInfo.InvariantCulture,
            $"n={t.Times.Length,6} mean={t.Times.Average(),6:0.00} p99={t.Times[Math.Min(t.Times.Length - 1, t.Times.Length * 99 / 100)],7:0.00} ms  {t.Text}"));

    public void Dispose() => listener.Dispose();
}
