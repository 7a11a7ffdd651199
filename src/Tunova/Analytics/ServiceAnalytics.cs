using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.Analytics;

/// <summary>
/// The analytics layer of a game that talks to the service: every event is written to the local file as before and
/// sent to the service in batches once a player is signed in. Events of the first run before the sign-in wait for
/// it. A batch the service refuses is dropped, never sent again; one that did not get through is tried again with
/// the next event. Frame thread only.
/// </summary>
public sealed class ServiceAnalytics(IAnalyticsClient local) : IAnalyticsClient
{
    /// <summary>Events kept waiting at most; the oldest go first when the service stays out of reach.</summary>
    public const int MAX_WAITING = 1000;

    private readonly List<JsonObject> waiting = [];
    private int inFlight;

    /// <summary>Events not yet accepted by the service, a batch on its way included.</summary>
    public int Waiting => waiting.Count;

    public void Init(string key) => local.Init(key);

    public void SetUserId(string userId) => local.SetUserId(userId);

    public void SetUserProperties(IReadOnlyDictionary<string, object> properties) => local.SetUserProperties(properties);

    public void LogEvent(string name, IReadOnlyDictionary<string, object> properties)
    {
        local.LogEvent(name, properties);
        if (waiting.Count >= MAX_WAITING && inFlight < waiting.Count) waiting.RemoveAt(inFlight);
        waiting.Add(new JsonObject
        {
            ["name"] = name,
            ["time"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
            ["properties"] = JsonSerializer.SerializeToNode(properties),
        });
        Flush();
    }

    /// <summary>Sends the next batch unless one is on its way or nobody is signed in.</summary>
    public void Flush()
    {
        // The token comes with the sign-in, after the web runner is set.
        if (inFlight > 0 || waiting.Count == 0 || WebApi.AccessToken is null) return;
        inFlight = Math.Min(waiting.Count, WebApiAnalyticsBatch.MAX_EVENTS);
        var events = new JsonArray([.. waiting.Take(inFlight).Select(e => e.DeepClone())]);
        var body = new JsonObject { ["events"] = events }.ToJsonString();
        new WebApiAnalyticsBatch(WebApi.Runner, body, Sent).Start();
    }

    private void Sent(WebApiEmptyResponse? response)
    {
        var code = response?.ResponseCode ?? 0;
        var sent = inFlight;
        inFlight = 0;
        if (code is >= 200 and < 300 or >= 400 and < 500)
        {
            // Accepted, or refused for good: either way these are not sent again.
            if (code >= 400) WebLog.Logger.LogWarning("The service refused {Count} analytics events ({Status})", sent, code);
            waiting.RemoveRange(0, Math.Min(sent, waiting.Count));
            Flush();
        }
    }
}
