using System.Text.RegularExpressions;

namespace Tunova.Server.Http;

/// <summary>
/// The log of the service's own failures: a fault is written in full (with its stack) once per <see cref="WINDOW"/>,
/// and its repeats in between are counted into its next line, so that a flood of one fault costs a line a minute.
/// Faults are told apart by type, throwing method and message (numbers left out, as they differ per request).
/// </summary>
public sealed partial class FaultLog(ILogger<FaultLog> logger, TimeProvider time)
{
    public static readonly TimeSpan WINDOW = TimeSpan.FromMinutes(1);

    /// <summary>Kinds of fault remembered at once; past it, those not seen for a window are forgotten.</summary>
    private const int MAX_KINDS = 256;

    private sealed class Seen(long loggedAt)
    {
        public long LoggedAt = loggedAt;
        public long Repeats;
    }

    private readonly Dictionary<string, Seen> seen = [];
    private readonly Lock gate = new();

    public void Failed(Exception error, string method, string path)
    {
        var kind = KindOf(error);
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        long repeats;
        lock (gate)
        {
            if (seen.TryGetValue(kind, out var last) && now - last.LoggedAt < WINDOW.TotalMilliseconds)
            {
                last.Repeats++;
                return;
            }
            repeats = last?.Repeats ?? 0;
            if (seen.Count >= MAX_KINDS) Forget(now);
            if (seen.Count >= MAX_KINDS) seen.Clear();
            seen[kind] = new Seen(now);
        }
        if (repeats == 0) logger.LogError(error, "Unhandled failure on {Method} {Path}", method, path);
        else logger.LogError(error, "Unhandled failure on {Method} {Path}, after {Repeats} more since its last line", method, path, repeats);
    }

    /// <summary>Writes the repeats not written yet, one line per fault: when the service stops.</summary>
    public void Flush()
    {
        List<(string Kind, long Repeats)> pending;
        lock (gate)
        {
            pending = [.. seen.Where(s => s.Value.Repeats > 0).Select(s => (s.Key, s.Value.Repeats))];
            foreach (var s in seen.Values) s.Repeats = 0;
        }
        foreach (var (kind, repeats) in pending) logger.LogError("{Fault} happened {Repeats} more times since its last line", kind, repeats);
    }

    private void Forget(long now)
    {
        foreach (var (kind, s) in seen.ToList())
            if (s.Repeats == 0 && now - s.LoggedAt >= WINDOW.TotalMilliseconds) seen.Remove(kind);
    }

    private static string KindOf(Exception error)
    {
        var site = error.TargetSite is { } method ? $"{method.DeclaringType?.FullName}.{method.Name}" : "";
        return $"{error.GetType().FullName} in {site}: {Digits().Replace(error.Message, "#")}";
    }

    [GeneratedRegex("[0-9]+")]
    private static partial Regex Digits();
}
