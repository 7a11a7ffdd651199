namespace Tunova.Analytics;

/// <summary>The product-analytics service as the game uses it: initialise, name the user, set properties, log events.</summary>
public interface IAnalyticsClient
{
    /// <summary>Starts the client with the service key.</summary>
    void Init(string key);

    void SetUserId(string userId);

    void SetUserProperties(IReadOnlyDictionary<string, object> properties);

    void LogEvent(string name, IReadOnlyDictionary<string, object> properties);
}
