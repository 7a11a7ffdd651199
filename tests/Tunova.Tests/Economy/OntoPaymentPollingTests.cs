/*
 * Runs OntoPayments.Poll on the test runner against scripted replies, then counts the requests the
 * loopback server recorded. Each test sets Server.Answer before Runner.Start and reads the counts
 * only after RunUntilIdle has returned, when the routine has finished.
 */
using Tunova.Economy.Ontology;
using Tunova.Tests.Web;

namespace Tunova.Tests.Economy;

/// <summary>The wallet payment's polling routine against a loopback service that answers each poll in turn.</summary>
public sealed class OntoPaymentPollingTests : WebState
{
    private const string POLLING = "/api/dapp/payment/request/ong/result/polling";
    private const string CURRENCY = "/api/user/currency";

    /// <summary>
    /// "unknown" and "pending" both lead to another poll. "confirmed" and "accepted" end the
    /// routine with one currency refresh, while "failed" ends it with none.
    /// </summary>
    [Theory]
    [InlineData(new[] { "pending", "pending", "confirmed" }, 3, 1)]
    [InlineData(new[] { "accepted" }, 1, 1)]
    [InlineData(new[] { "unknown", "pending", "failed" }, 3, 0)]
    public void PollsUntilThePaymentIsSettled(string[] statuses, int polls, int refreshes)
    {
        var answered = 0;
        Server.Answer = request => request.Path switch
        {
            POLLING => new TestServer.Reply(200, $"{{\"status\":\"{statuses[Math.Min(answered++, statuses.Length - 1)]}\"}}"),
            CURRENCY => new TestServer.Reply(200, "{\"dia\": 500, \"skin_name\": \"\"}"),
            _ => new TestServer.Reply(200, "{}"),
        };

        Runner.Start(OntoPayments.Poll("req-1"));
        Runner.RunUntilIdle();

        Assert.Equal(polls, Server.Requests.Count(r => r.Path == POLLING));
        Assert.All(Server.Requests.Where(r => r.Path == POLLING), r => Assert.Equal("request_id=req-1", r.BodyText));
        Assert.Equal(refreshes, Server.Requests.Count(r => r.Path == CURRENCY));
    }

    [Fact]
    public void StopsAfterElevenPendingAnswers()
    {
        Server.Answer = _ => new TestServer.Reply(200, "{\"status\":\"pending\"}");

        Runner.Start(OntoPayments.Poll("req-2"));
        Runner.RunUntilIdle();

        Assert.Equal(OntoPayments.MAX_PENDING, Server.Requests.Count(r => r.Path == POLLING));
    }
}
