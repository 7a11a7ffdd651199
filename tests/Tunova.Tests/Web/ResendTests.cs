/*
 * Sends web requests to the loopback TestServer and judges the resend rules by what that server
 * recorded. A request test sets Server.Answer, builds its request through Make or directly, and
 * hands it to Call, which steps the runner until the request stops progressing and checks that its
 * callback came exactly once. Server.Requests is examined only after that. The bounds of the waits
 * are tested without any request, by calling WebApiResend.Wait directly.
 */
using System.Diagnostics;
using Tunova.Web;

namespace Tunova.Tests.Web;

/// <summary>
/// Which failed requests are sent again, and when: only those safe to repeat, each attempt of one action under its
/// one idempotency key, after waits that grow, are spread at random and honour the service's Retry-After.
/// </summary>
public sealed class ResendTests : WebState
{
    /// <summary>
    /// The expected count includes the first attempt: 3 means two resends, 1 means none. The server
    /// gives the same failing status each time, so a repeatable request uses up all its attempts.
    /// The last two keyed POST cases differ by status alone: 500 leads to 3 requests, 409 to 1.
    /// </summary>
    [Theory]
    [InlineData("GET", false, 500, 3, "a read")]
    [InlineData("PUT", false, 502, 3, "a PUT, idempotent by its verb")]
    [InlineData("DELETE", false, 503, 3, "a DELETE, idempotent by its verb")]
    [InlineData("POST", true, 500, 3, "a POST with an idempotency key")]
    [InlineData("POST-JSON", true, 503, 3, "a JSON POST with an idempotency key")]
    [InlineData("POST", false, 500, 1, "a POST without a key, which the service may have applied")]
    [InlineData("POST-JSON", false, 503, 1, "a JSON POST without a key")]
    [InlineData("POST", true, 409, 1, "a refusal, even with a key")]
    public void OnlyARequestSafeToRepeatIsSentAgain(string kind, bool keyed, int status, int sent, string why)
    {
        Server.Answer = _ => new TestServer.Reply(status, "{\"message\":\"no\"}");
        Call<RequestEngineTests.Echo>(callback => Make(kind, keyed, callback).Started());

        Assert.True(Server.Requests.Count == sent, $"{why}: sent {Server.Requests.Count} times");
    }

    [Fact]
    public void APostWithoutAKeyIsNotSentAgainAfterATimeOut()
    {
        // Five time-out units: long enough for the post to arrive on a busy machine, shorter than the answer.
        Server.Answer = _ => new TestServer.Reply(200, "late") { Delay = TimeSpan.FromSeconds(5) };
        // The time-out of 5 units lasts 5 × 500 ms = 2.5 s with the unit WebState sets, so it runs
        // out before the 5 s answer. The callback still comes, with status 0.
        var response = Call<RequestEngineTests.Echo>(callback =>
            new WebApiRequestPost<RequestEngineTests.Echo>(Runner, new WebApiArgsHeaderForm(Server.BaseUrl + "api/buy"), callback, 5, 3).Started());

        Assert.Equal(0, response!.Status);
        Assert.Single(Server.Requests);
    }

    [Fact]
    public void EveryAttemptOfOneActionCarriesItsKeyAndTheNextActionANewOne()
    {
        // A request is recorded before its answer is chosen, so the count includes the current
        // one: requests 1 and 2 get 503, request 3 gets 200 and ends the first action, and request
        // 4, the second action, succeeds at once.
        Server.Answer = recorded => new TestServer.Reply(Server.Requests.Count < 3 ? 503 : 200, "{}");
        Call<RequestEngineTests.Echo>(callback => Make("POST", keyed: true, callback).Started());
        Call<RequestEngineTests.Echo>(callback => Make("POST", keyed: true, callback).Started());

        var keys = Server.Requests.Select(r => r.Header(WebApiResend.IDEMPOTENCY_KEY)).ToList();
        Assert.Equal(4, keys.Count);
        Assert.All(keys, key => Assert.Matches("^[0-9a-f]{32}$", key));
        Assert.Equal(keys[0], keys[1]);
        Assert.Equal(keys[0], keys[2]);
        Assert.NotEqual(keys[0], keys[3]);
    }

    [Fact]
    public void ASecondAttemptWaitsAtLeastTheServicesRetryAfter()
    {
        // One "second" lasts 50 ms here, so Retry-After: 2 asks for 100 ms at least.
        Server.Answer = _ => new TestServer.Reply(Server.Requests.Count < 2 ? 503 : 200, "{}") { RetryAfter = 2 };
        Call<RequestEngineTests.Echo>(callback => Make("GET", keyed: false, callback).Started());

        var requests = Server.Requests;
        Assert.Equal(2, requests.Count);
        Assert.True(Stopwatch.GetElapsedTime(requests[0].At, requests[1].At) >= TimeSpan.FromMilliseconds(100));
    }

    /// <summary>
    /// The upper bound is 0.5 doubled per further failure and capped at 8, and the lower bound is
    /// half of it: 3 failures give 0.5 × 2 × 2 = 2, so 1 to 2. Where a Retry-After decides, both
    /// bounds are equal.
    /// </summary>
    [Theory]
    [InlineData(1, null, 0.25, 0.5, "the first wait: half to all of the first step")]
    [InlineData(2, null, 0.5, 1.0, "the second wait doubles")]
    [InlineData(3, null, 1.0, 2.0, "the third doubles again")]
    [InlineData(20, null, 4.0, 8.0, "a long run stops growing at the longest wait")]
    [InlineData(1, 3.0, 3.0, 3.0, "a Retry-After longer than the step is waited exactly")]
    [InlineData(1, 600.0, 8.0, 8.0, "a Retry-After beyond the longest wait is cut to it")]
    public void WaitsGrowAndSpreadWithinTheirBounds(int failed, double? retryAfter, double least, double most, string why)
    {
        // A fixed seed draws the same waits on every run, so the test cannot fail by chance.
        var random = new Random(7);
        var waits = Enumerable.Range(0, 200).Select(_ => WebApiResend.Wait(failed, retryAfter, random)).ToList();

        Assert.True(waits.All(wait => wait >= least && wait <= most), why);
        // Spread: clients failed together must not come back together.
        Assert.Equal(least == most, waits.Distinct().Count() == 1);
    }

    /// <summary>
    /// The type of the arguments must fit the casts in the switch below, or the cast throws: a form
    /// for POST, text for PUT and POST-JSON, the base type for GET and DELETE.
    /// </summary>
    private IWebApiRequest Make(string kind, bool keyed, Action<RequestEngineTests.Echo?> callback)
    {
        var url = Server.BaseUrl + "api/x";
        WebApiArgsHeader args = kind is "POST" ? new WebApiArgsHeaderForm(url) : kind is "PUT" or "POST-JSON" ? new WebApiArgsHeaderText(url) : new WebApiArgsHeader(url);
        if (keyed)
        {
            // Added once, before the request exists, so a new call to Make is what starts a new
            // action.
            args.AddIdempotencyKey();
        }

        return kind switch
        {
            "GET" => new WebApiRequestGet<RequestEngineTests.Echo>(Runner, args, callback, 10, 3),
            "DELETE" => new WebApiRequestDelete<RequestEngineTests.Echo>(Runner, args, callback, 10, 3),
            "POST" => new WebApiRequestPost<RequestEngineTests.Echo>(Runner, (WebApiArgsHeaderForm)args, callback, 10, 3),
            "PUT" => new WebApiRequestPut<RequestEngineTests.Echo>(Runner, (WebApiArgsHeaderText)args, callback, 10, 3),
            _ => new WebApiRequestPostJSON<RequestEngineTests.Echo>(Runner, (WebApiArgsHeaderText)args, callback, 10, 3),
        };
    }
}
