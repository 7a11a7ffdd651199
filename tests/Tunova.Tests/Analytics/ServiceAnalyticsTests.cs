/*
 * Exercises the queue inside ServiceAnalytics against the test server, with a RecordingAnalytics
 * as the local sink behind it. Logged events wait until WebApi.AccessToken is set, then leave as
 * JSON batches that Runner carries out step by step. Waiting tells how many events are still held,
 * which lets the tests distinguish a dropped batch from a kept one.
 */
using System.Text.Json;
using Tunova.Analytics;
using Tunova.Tests.Shell;
using Tunova.Tests.Web;
using Tunova.Web.Api;

namespace Tunova.Tests.Analytics;

/// <summary>How the game's analytics go to the service: in batches once signed in, a refused batch never again, a lost one again.</summary>
public sealed class ServiceAnalyticsTests : WebState
{
    /// <summary>
    /// One empty dictionary shared by the calls that need no properties, so nothing may add to it.
    /// </summary>
    private static readonly Dictionary<string, object> NONE = [];

    [Fact]
    public void EventsWaitForTheSignInThenGoInOneBatchInOrder()
    {
        WebApi.AccessToken = null;
        var local = new RecordingAnalytics();
        var sender = new ServiceAnalytics(local);

        sender.LogEvent("SELECT_LANGUAGE", new Dictionary<string, object> { ["Language"] = "en" });
        sender.LogEvent("ACCEPT_TERMS", NONE);
        // Gives a wrongly started request the chance to show itself before the check that none was
        // made.
        Runner.Step();
        Assert.Empty(Server.Requests);

        WebApi.AccessToken = "token-secret-1234";
        // Setting the token sends nothing by itself here; logging this event does, and it takes
        // the two waiting ones along in the order they were logged.
        sender.LogEvent("LOGIN", new Dictionary<string, object> { ["Method"] = "anony" });
        Runner.RunUntil(() => sender.Waiting == 0);

        var sent = Assert.Single(Server.Requests);
        Assert.Equal(("POST", "/api/analytics"), (sent.Method, sent.Path));
        Assert.Contains(sent.Headers, h => h.Key == "X-Authorization" && h.Value == "token-secret-1234");
        var events = JsonDocument.Parse(sent.Body).RootElement.GetProperty("events").EnumerateArray().ToList();
        Assert.Equal(["SELECT_LANGUAGE", "ACCEPT_TERMS", "LOGIN"], events.Select(e => e.GetProperty("name").GetString()));
        Assert.Equal("en", events[0].GetProperty("properties").GetProperty("Language").GetString());
        // The local sink gets each event exactly once, including those logged before the sign-in.
        Assert.Equal(["SELECT_LANGUAGE", "ACCEPT_TERMS", "LOGIN"], local.Events);
    }

    [Theory]
    [InlineData("a refusal is the service's answer: never sent again", 400, 0)]
    [InlineData("too many events: dropped, not sent again", 429, 0)]
    [InlineData("the service failing keeps the events for the next try", 503, 1)]
    public void AnsweredBatchesAreDroppedAndFailedOnesKept(string why, int status, int waiting)
    {
        Server.Routes["/api/analytics"] = new TestServer.Reply(status, """{"message":"no"}""");
        var sender = new ServiceAnalytics(new RecordingAnalytics());

        sender.LogEvent("CLICK_OTHERS", NONE);
        // Waits for the runner to go idle rather than for an empty queue, because in the 503 case
        // the queue never empties.
        Runner.RunUntil(() => Runner.IsIdle);

        Assert.True(sender.Waiting == waiting, why);
        var tries = Server.Requests.Count;
        // One more step with no new event must not add a request: a kept event needs a new
        // trigger.
        Runner.Step();
        Assert.True(Server.Requests.Count == tries, $"{why}: sent again on its own");
    }

    [Fact]
    public void ManyEventsGoInBatchesTheServiceTakes()
    {
        var sender = new ServiceAnalytics(new RecordingAnalytics());
        // With no token the events pile up; otherwise the first ones would go out early and the
        // batch sizes would not be predictable.
        WebApi.AccessToken = null;
        for (var i = 0; i < WebApiAnalyticsBatch.MAX_EVENTS + 20; i++) sender.LogEvent("CLICK_OTHERS", NONE);
        WebApi.AccessToken = "token-secret-1234";

        sender.Flush();
        Runner.RunUntil(() => sender.Waiting == 0);

        // MAX_EVENTS + 20 events make exactly two requests, a full batch first and the remaining
        // 20 after it.
        Assert.Equal([WebApiAnalyticsBatch.MAX_EVENTS, 20],
            Server.Requests.Select(r => JsonDocument.Parse(r.Body).RootElement.GetProperty("events").GetArrayLength()));
    }
}
