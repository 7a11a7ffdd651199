using Tunova.Analytics;

namespace Tunova.Benchmarks.Play;

/// <summary>Analytics that send nothing: a benchmark measures the game, not the events it reports.</summary>
internal sealed class QuietAnalytics : IAnalyticsClient
{
    public void Init(string key)
    {
    }

    public void SetUserId(string userId)
    {
    }

    public void SetUserProperties(IReadOnlyDictionary<string, object> properties)
    {
    }

    public void LogEvent(string name, IReadOnlyDictionary<string, object> properties)
    {
    }
}
