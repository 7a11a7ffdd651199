using Tunova.Analytics;

namespace Tunova.Tests.Shell;

/// <summary>An analytics client that keeps the key it was started with and the names of the events sent.</summary>
internal sealed class RecordingAnalytics : IAnalyticsClient
{
    public List<string> Keys { get; } = [];

    public List<string> Events { get; } = [];

    public void Init(string key) => Keys.Add(key);

    public void SetUserId(string userId)
    {
    }

    public void SetUserProperties(IReadOnlyDictionary<string, object> properties)
    {
    }

    public void LogEvent(string name, IReadOnlyDictionary<string, object> properties) => Events.Add(name);
}
