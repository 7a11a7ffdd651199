/*
 * Exercises the request classes beneath the endpoints against a local HTTP server: what goes out
 * on the wire, how often it is sent, and what reaches the callback and the log. A test builds the
 * arguments, then the request, and starts it; the inherited Runner steps it on the test's own
 * thread until it finishes. Call wraps this for tests that want the response, while tests about
 * starting, aborting or progress drive the request by hand. The small response classes at the end
 * stand for an answer that accepts anything and for ones that need a particular key.
 */
using System.Text;
using Microsoft.Extensions.Logging;
using Tunova.Web;

namespace Tunova.Tests.Web;

public sealed class RequestEngineTests : WebState
{
    [Theory]
    [InlineData("GET")]
    [InlineData("DELETE")]
    [InlineData("POST")]
    [InlineData("PUT")]
    [InlineData("POST-JSON")]
    public void EachKindSendsItsVerbAndReadsTheBody(string kind)
    {
        Server.Answer = _ => new TestServer.Reply(200, "answer");
        var text = Call<Echo>(callback => Make(kind, Server.BaseUrl + "api/x", callback).Started())!.Text;

        // "POST-JSON" is this test's name for a kind of request; on the wire it is an ordinary
        // POST.
        Assert.Equal(kind == "POST-JSON" ? "POST" : kind, Assert.Single(Server.Requests).Method);
        // A DELETE keeps no body, so its text reads empty.
        Assert.Equal(kind == "DELETE" ? "" : "answer", text);
    }

    [Fact]
    public void BaseAndAuthHeadersGoOutWithTheirValuesInOrder()
    {
        var args = new WebApiArgsHeader(Server.BaseUrl + "api/x");
        // Headers leave in the order they are added, so the base headers have to go in before the
        // authorization one.
        WebApiHelper.AddBaseHeader(args);
        WebApiHelper.AddAuthHeader(args);
        Call<Echo>(callback => new WebApiRequestGet<Echo>(Runner, args, callback, 10, 3).Started());

        var request = Assert.Single(Server.Requests);
        var names = request.HeaderNames;
        // A missing name would give -1 and could satisfy these comparisons, which is why the
        // values are checked below as well.
        Assert.True(names.IndexOf("X-Version") < names.IndexOf("Platform"));
        Assert.True(names.IndexOf("Platform") < names.IndexOf("X-Authorization"));
        Assert.Equal(BuildSettings.Current.VersionName, request.Header("X-Version"));
        Assert.Equal("en-US", request.Header("Content-Language"));
        Assert.Equal("ios", request.Header("Platform"));
        Assert.Equal("token-secret-1234", request.Header("X-Authorization"));
    }

    [Theory]
    [InlineData("ko", "ko-KR", "ko")]
    [InlineData("ch", "zh-CH", "ch")]
    [InlineData("jp", "jp-JP", "jp")]
    [InlineData("vi", "vi-VN", "vi")]
    [InlineData("en", "en-US", "en")]
    [InlineData("", "en-US", "en")]
    [InlineData("de", "en-US", "en")]
    public void LanguageSettingMapsToTheServiceCodes(string setting, string header, string country)
    {
        Tunova.UserConfig.UserConfigs.Language.Value = setting;

        Assert.Equal(header, WebApiHelper.GetConfigLanguageCode(true));
        Assert.Equal(country, WebApiHelper.GetConfigLanguageCode(false));
    }

    [Fact]
    public void AddHeaderReplacesTheValueInItsFirstPlace()
    {
        var args = new WebApiArgsHeader("http://127.0.0.1/");
        args.AddHeaders(new Dictionary<string, string> { ["A"] = "1", ["B"] = "2" });
        // The new value takes over the old position, so A stays ahead of B instead of moving to
        // the end. Adding a null dictionary changes nothing.
        args.AddHeader("A", "3");
        args.AddHeaders(null);

        Assert.Equal([new("A", "3"), new("B", "2")], args.Headers);
    }

    [Fact]
    public void AuthHeaderWithoutTokenThrowsAndSendsNothing()
    {
        // Without a token the failure comes while the headers are being put together, before there
        // is a request that could be sent.
        Tunova.Web.Api.WebApi.AccessToken = null;
        var error = Assert.Throws<InvalidOperationException>(() => WebApiHelper.AddAuthHeader(new WebApiArgsHeader(Server.BaseUrl)));

        Assert.Equal("WebApiHelper.AccessToken is null", error.Message);
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public void FormWithoutBytesIsUrlEncodedInCallOrder()
    {
        var args = new WebApiArgsHeaderForm(Server.BaseUrl + "api/form");
        // The names are deliberately out of alphabetical order, to show that fields are sent as
        // added and not sorted.
        args.AddFormField("b", 7);
        args.AddFormField("a", 5_000_000_000L);
        args.AddFormField("c", "x y&z");
        Call<Echo>(callback => new WebApiRequestPost<Echo>(Runner, args, callback, 10, 3).Started());

        var request = Assert.Single(Server.Requests);
        Assert.StartsWith("application/x-www-form-urlencoded", request.Header("Content-Type"));
        // A long travels narrowed to 32 bits, as identifiers do.
        Assert.Equal("b=7&a=705032704&c=x+y%26z", request.BodyText);
    }

    [Fact]
    public void FormWithBytesIsMultipartWithFileParts()
    {
        var args = new WebApiArgsHeaderForm(Server.BaseUrl + "api/form");
        args.AddFormField("score", 100);
        // A single byte field turns the whole form into multipart. Text fields stand on both sides
        // of it to show that the order of the calls is kept there too.
        args.AddBytes("play_log_binary", [1, 2, 3]);
        args.AddFormField("device", "desk");
        Call<Echo>(callback => new WebApiRequestPost<Echo>(Runner, args, callback, 10, 3).Started());

        var request = Assert.Single(Server.Requests);
        Assert.StartsWith("multipart/form-data; boundary=", request.Header("Content-Type"));
        // Latin-1 maps each byte to exactly one character, so the binary content survives the
        // conversion and can be searched as text.
        var body = Encoding.Latin1.GetString(request.Body);
        var score = body.IndexOf("name=\"score\"", StringComparison.Ordinal);
        var file = body.IndexOf("name=\"play_log_binary\"; filename=\"play_log_binary.dat\"", StringComparison.Ordinal);
        var device = body.IndexOf("name=\"device\"", StringComparison.Ordinal);
        Assert.True(score >= 0 && score < file && file < device, body);
        // Cuts out the file's own part, from the boundary dashes before its name up to the next
        // field's name, so that the checks below cannot be met by another part.
        var part = body[body.LastIndexOf("--", file, StringComparison.Ordinal)..device];
        Assert.Contains("Content-Type: application/octet-stream\r\n", part);
        // An empty line ends the part's headers, the three bytes follow unchanged, and a line
        // break closes the content.
        Assert.Contains("\r\n\r\n\u0001\u0002\u0003\r\n", part);
    }

    [Fact]
    public void EmptyFormSendsAnEmptyBody()
    {
        var args = new WebApiArgsHeaderForm(Server.BaseUrl + "api/form");
        Call<Echo>(callback => new WebApiRequestPost<Echo>(Runner, args, callback, 10, 3).Started());

        Assert.Empty(Assert.Single(Server.Requests).Body);
    }

    [Fact]
    public void PostJsonContentTypeWinsOverAnEarlierOne()
    {
        // The accented letter is there to show that text beyond ASCII arrives intact.
        var args = new WebApiArgsHeaderText(Server.BaseUrl + "api/json") { BodyText = "{\"a\":\"é\"}" };
        // Added before the request is built, so the JSON request has to replace this value and not
        // send a second one beside it.
        args.AddHeader("Content-Type", "text/plain");
        Call<Echo>(callback => new WebApiRequestPostJSON<Echo>(Runner, args, callback, 10, 3).Started());

        var request = Assert.Single(Server.Requests);
        Assert.Equal("application/json", request.Header("Content-Type"));
        Assert.Equal("{\"a\":\"é\"}", request.BodyText);
    }

    [Fact]
    public void PutHasNoContentTypeOfItsOwn()
    {
        var args = new WebApiArgsHeaderText(Server.BaseUrl + "api/put") { BodyText = "body" };
        Call<Echo>(callback => new WebApiRequestPut<Echo>(Runner, args, callback, 10, 3).Started());

        var request = Assert.Single(Server.Requests);
        // Unlike the JSON POST, a PUT sends its text without declaring what type it is.
        Assert.Null(request.Header("Content-Type"));
        Assert.Equal("body", request.BodyText);
    }

    [Fact]
    public void ServerErrorIsSentRetryTimesThenTheLastAnswerIsReadAndLogged()
    {
        // The reply is made anew for each request and numbered by how many have arrived, so the
        // text shows which attempt was handed to the callback.
        Server.Answer = recorded => new TestServer.Reply(500, "failure " + Server.Requests.Count);
        var url = Server.BaseUrl + "api/broken";
        var response = Call<Echo>(callback => Make("GET", url, callback).Started());

        // A retry value of 3 means three sendings in all. The first two failures stay inside the
        // request, and the callback sees only the third.
        Assert.Equal(3, Server.Requests.Count);
        Assert.Equal(500, response!.Status);
        Assert.Equal("failure 3", response.Text);
        Assert.Contains($"web api(GET {url}) returns (500)failure 3", Log);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void RetryCountsAttemptsNotResends(int retry, int sent)
    {
        Server.Answer = _ => new TestServer.Reply(503, "busy");
        Call<Echo>(callback => new WebApiRequestGet<Echo>(Runner, new WebApiArgsHeader(Server.BaseUrl + "x"), callback, 10, retry).Started());

        Assert.Equal(sent, Server.Requests.Count);
    }

    [Theory]
    [InlineData("GET", 400)]
    [InlineData("POST", 403)]
    [InlineData("PUT", 404)]
    [InlineData("GET", 409)]
    [InlineData("POST-JSON", 429)]
    public void ARefusalIsSentOnceAndItsMessageIsKeptForTheCaller(string kind, int status)
    {
        Server.Answer = _ => new TestServer.Reply(status, "{\"message\":\"Buy this track before playing it.\"}");
        var url = Server.BaseUrl + "api/refused";
        string? message = null;
        // The callback below reads this variable, which is assigned only once Started has
        // returned. That works because a callback does not run inside Start; if it did, this would
        // still be null.
        IWebApiRequest? request = null;
        // A typed answer needs keys the refusal lacks: the callback gets null, and the message from the request.
        var response = Call<JsonEcho>(callback => request = MakeJson(kind, url, answer =>
        {
            message = request!.RefusalMessage;
            callback(answer);
        }).Started());

        Assert.Null(response);
        Assert.Single(Server.Requests);
        Assert.Equal("Buy this track before playing it.", message);
        // The refusal lacks the key JsonEcho needs, but it is not reported as an unreadable body.
        // It leaves just the status line, where the JSON kind appears under its verb, POST.
        Assert.DoesNotContain(Log, line => line.StartsWith("web api dataReceived throws exception", StringComparison.Ordinal));
        Assert.Contains(Log, line => line.StartsWith($"web api({(kind == "POST-JSON" ? "POST" : kind)} {url}) returns ({status})", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(200, LogLevel.Debug, "a body is detail for a developer, not news for the operator")]
    [InlineData(202, LogLevel.Information, "an accepted upload succeeded and is no warning")]
    [InlineData(404, LogLevel.Warning, "a refusal is worth a warning")]
    public void AnAnswerIsLoggedAtTheLevelOfWhatHappened(int status, LogLevel level, string why)
    {
        Server.Answer = _ => new TestServer.Reply(status, "{\"value\":7}");
        var url = Server.BaseUrl + "api/logged";

        Call<LoggedJsonEcho>(callback => new WebApiRequestGet<LoggedJsonEcho>(Runner, new WebApiArgsHeader(url), callback, 10, 0).Started());

        // LogLevel values rise with severity, so the first check rules out anything louder than
        // expected, and the second makes sure that something was logged at exactly that level.
        Assert.True(LogEntries.All(entry => entry.Level <= level), why);
        Assert.Contains(LogEntries, entry => entry.Level == level);
    }

    [Theory]
    [InlineData(500, "{\"message\":\"The service failed; please try again.\"}", 3, null)]
    [InlineData(404, "Not here", 1, null)]
    [InlineData(400, "{\"message\":\"\"}", 1, null)]
    [InlineData(200, "{\"message\":\"fine\"}", 1, null)]
    [InlineData(400, "{\"message\":\"Enter a keyword.\"}", 1, "Enter a keyword.")]
    public void OnlyAnAnswerOfFourHundredsWithAMessageIsARefusal(int status, string body, int sent, string? refusal)
    {
        Server.Answer = _ => new TestServer.Reply(status, body);
        // The callback may be null; the outcome is then read from the request itself.
        var request = new WebApiRequestGet<Echo>(Runner, new WebApiArgsHeader(Server.BaseUrl + "x"), null, 10, 3);
        request.Start();
        Runner.RunUntil(() => !request.IsProgressing);

        Assert.Equal(sent, Server.Requests.Count);
        Assert.Equal(refusal, request.RefusalMessage);
    }

    [Fact]
    public void DownloadThatTimesOutTwiceIsSentTwiceAndGivesNull()
    {
        // Whole seconds, so that each attempt reaches the server before it is given up even on a busy machine.
        WebApiTransfer.TimeoutUnit = TimeSpan.FromSeconds(1);
        // The reply comes after five seconds and the time-out is one unit, set to one second
        // above, so both attempts are given up well before it.
        Server.Answer = _ => new TestServer.Reply(200, "late") { Delay = TimeSpan.FromSeconds(5) };
        // The texture is turned into a placeholder text response to suit Call. A null stays null,
        // so a null result here can only mean that the download gave nothing.
        var response = Call<WebApiTextResponse>(callback =>
            new WebApiRequestGetTexture(Runner, new WebApiArgsHeader(Server.BaseUrl + "slow.png"), texture => callback(texture is null ? null : new WebApiTextResponse()), 1, 2).Started());

        Assert.Null(response);
        // The game gives an attempt up after its time-out whether or not the server has taken it in yet; on a busy
        // machine the server may note the second a moment after the game gave up on it.
        SpinWait.SpinUntil(() => Server.Requests.Count >= 2, TimeSpan.FromSeconds(5));
        Assert.Equal(2, Server.Requests.Count);
    }

    [Fact]
    public void UnreadableBodyGivesNullAndTwoLogLines()
    {
        // With status 200 the body was expected to be readable, so this failure is logged, unlike
        // a refusal: one line for the exception and one for the body that caused it.
        Server.Answer = _ => new TestServer.Reply(200, "not json");
        var response = Call<JsonEcho>(callback => new WebApiRequestGet<JsonEcho>(Runner, new WebApiArgsHeader(Server.BaseUrl + "x"), callback, 10, 3).Started());

        Assert.Null(response);
        Assert.Contains(Log, line => line.StartsWith("web api dataReceived throws exception : ", StringComparison.Ordinal));
        Assert.Contains("data : not json", Log);
    }

    [Fact]
    public void StartTwiceSendsOnce()
    {
        var calls = 0;
        var request = new WebApiRequestGet<Echo>(Runner, new WebApiArgsHeader(Server.BaseUrl + "x"), _ => calls++, 10, 3);
        request.Start();
        // The second Start finds the request in progress and is ignored: no second routine reaches
        // the runner, nothing more is sent, and the callback runs once.
        request.Start();
        Runner.RunUntil(() => !request.IsProgressing);

        Assert.Equal(1, Runner.Started);
        Assert.Single(Server.Requests);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void StartAgainAfterCompletionRunsTheExchangeAgain()
    {
        var request = new WebApiRequestGet<Echo>(Runner, new WebApiArgsHeader(Server.BaseUrl + "x"), null, 10, 3);
        request.Start();
        Runner.RunUntil(() => !request.IsProgressing);
        // Once finished, the same object can be started again and performs a full new exchange.
        // Only a request in progress, or one that was aborted, ignores Start.
        request.Start();
        Runner.RunUntil(() => !request.IsProgressing);

        Assert.Equal(2, Server.Requests.Count);
    }

    [Fact]
    public void ThrowingCallbackIsLoggedAndTheRequestFinishes()
    {
        // The body holds a token so that the test can also see its value masked as *** when the
        // body is logged.
        Server.Answer = _ => new TestServer.Reply(404, "{\"token\":\"abc\"}");
        var request = new WebApiRequestGet<Echo>(Runner, new WebApiArgsHeader(Server.BaseUrl + "x"), _ => throw new InvalidOperationException("boom"), 10, 1);
        request.Start();
        // The exception must be caught inside the routine. If it escaped, it would come out of the
        // runner's Step and the request would be left in progress.
        Runner.RunUntilIdle();

        Assert.False(request.IsProgressing);
        Assert.Contains(Log, line => line.StartsWith("web api callback throws exception : ", StringComparison.Ordinal) && line.Contains("boom"));
        Assert.Contains("data : {\"token\":\"***\"}", Log);
        // The status line of a non-200 answer is not written after a throwing callback.
        Assert.DoesNotContain(Log, line => line.StartsWith("web api(", StringComparison.Ordinal));
    }

    [Fact]
    public void AbortStopsForGoodWithoutCallback()
    {
        // The long delay keeps the answer from arriving before the abort.
        Server.Answer = _ => new TestServer.Reply(200, "late") { Delay = TimeSpan.FromSeconds(5) };
        var calls = 0;
        var request = new WebApiRequestGet<Echo>(Runner, new WebApiArgsHeader(Server.BaseUrl + "x"), _ => calls++, 10, 3);
        request.Start();
        // Waits until the server has the request, so that the abort strikes in the middle of an
        // exchange.
        Runner.RunUntil(() => Server.Requests.Count == 1);
        request.Abort();
        Runner.RunUntilIdle();
        // An aborted request still counts as in progress, so this Start is ignored. For the same
        // reason, waiting for IsProgressing to turn false would run into the time limit; the test
        // waits for the runner to be idle instead.
        request.Start();
        Runner.RunUntilIdle();

        Assert.Equal(0, calls);
        Assert.True(request.IsProgressing);
        Assert.Single(Server.Requests);
    }

    [Fact]
    public void AbortBeforeStartDoesNothing()
    {
        var request = new WebApiRequestGet<Echo>(Runner, new WebApiArgsHeader(Server.BaseUrl + "x"), null, 10, 3);
        // There is no exchange to stop yet, so the request stays usable, in contrast to one
        // aborted after its start.
        request.Abort();
        request.Start();
        Runner.RunUntil(() => !request.IsProgressing);

        Assert.Single(Server.Requests);
    }

    [Fact]
    public void CallbackNeverRunsInsideStartEvenForAnAddressRefusedAtOnce()
    {
        var calls = 0;
        // An ftp address fails without any network traffic, which is the case most likely to call
        // back too early. Even so, neither Start nor the first pass runs the callback, so a caller
        // can store the request before its answer arrives.
        var request = new WebApiRequestGet<Echo>(Runner, new WebApiArgsHeader("ftp://127.0.0.1/x"), _ => calls++, 10, 3);
        request.Start();
        Runner.Step();

        Assert.Equal(0, calls);
        Runner.RunUntil(() => !request.IsProgressing);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void DownloadProgressIsOneIdleAndZeroBeforeTheFirstAttempt()
    {
        var request = new WebApiRequestGet<Echo>(Runner, new WebApiArgsHeader(Server.BaseUrl + "x"), null, 10, 3);
        Assert.Equal(1, request.DownloadProgress);

        // Progress drops to 0 as soon as Start returns, before the runner has made a pass, so a
        // progress bar does not briefly show the idle value of 1 as if the work were done.
        request.Start();
        Assert.Equal(0, request.DownloadProgress);

        Runner.RunUntil(() => !request.IsProgressing);
        Assert.Equal(1, request.DownloadProgress);
    }

    [Fact]
    public void TransportFailureReachesTheCallbackWithStatusZero()
    {
        var url = Server.BaseUrl + "x";
        // Closing the server after its address was taken leaves nothing to connect to.
        Server.Dispose();
        var response = Call<Echo>(callback => new WebApiRequestGet<Echo>(Runner, new WebApiArgsHeader(url), callback, 10, 2).Started());

        // Echo still arrives, with 0 in place of an HTTP status, because a failed connection is
        // also passed to the response to read.
        Assert.Equal(0, response!.Status);
        Assert.Contains(Log, line => line.StartsWith($"web api(GET {url}) returns (0)", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pairs each kind with the argument class its request takes: plain headers, a form or a text
    /// body. All share a time-out of 10 and three attempts. A kind that is not listed becomes a
    /// JSON POST.
    /// </summary>
    private IWebApiRequest Make(string kind, string url, Action<Echo?> callback) => kind switch
    {
        "GET" => new WebApiRequestGet<Echo>(Runner, new WebApiArgsHeader(url), callback, 10, 3),
        "DELETE" => new WebApiRequestDelete<Echo>(Runner, new WebApiArgsHeader(url), callback, 10, 3),
        "POST" => new WebApiRequestPost<Echo>(Runner, new WebApiArgsHeaderForm(url), callback, 10, 3),
        "PUT" => new WebApiRequestPut<Echo>(Runner, new WebApiArgsHeaderText(url), callback, 10, 3),
        _ => new WebApiRequestPostJSON<Echo>(Runner, new WebApiArgsHeaderText(url), callback, 10, 3),
    };

    /// <summary>
    /// Same pairing for the response that needs a key. There is no DELETE branch, so that kind
    /// would end up as a JSON POST here.
    /// </summary>
    private IWebApiRequest MakeJson(string kind, string url, Action<JsonEcho?> callback) => kind switch
    {
        "GET" => new WebApiRequestGet<JsonEcho>(Runner, new WebApiArgsHeader(url), callback, 10, 3),
        "POST" => new WebApiRequestPost<JsonEcho>(Runner, new WebApiArgsHeaderForm(url), callback, 10, 3),
        "PUT" => new WebApiRequestPut<JsonEcho>(Runner, new WebApiArgsHeaderText(url), callback, 10, 3),
        _ => new WebApiRequestPostJSON<JsonEcho>(Runner, new WebApiArgsHeaderText(url), callback, 10, 3),
    };

    /// <summary>Keeps the status and text of whatever arrived.</summary>
    public sealed class Echo : WebApiResponse
    {
        public long Status { get; private set; }

        public string Text { get; private set; } = "";

        /// <summary>
        /// Copies without parsing, so it accepts an error page, an empty body or a failed
        /// connection alike. Tests use it when the exchange matters and the content does not.
        /// </summary>
        public override void DataReceived(WebApiTransfer request)
        {
            Status = request.ResponseCode;
            Text = request.Text;
        }
    }

    /// <summary>Needs a JSON object with "value".</summary>
    public sealed class JsonEcho : WebApiJsonResponse
    {
        /// <summary>
        /// The value is read only to demand that the key exists; without it the callback receives
        /// null.
        /// </summary>
        protected override void Read(System.Text.Json.Nodes.JsonNode json, WebApiTransfer request) => json.Required<int>("value");
    }

    /// <summary>
    /// Has the same demand as JsonEcho but also lets its body be logged, which the log-level test
    /// relies on to find an entry for a plain 200.
    /// </summary>
    public sealed class LoggedJsonEcho : WebApiJsonResponse
    {
        protected override bool LogsBody => true;

        protected override void Read(System.Text.Json.Nodes.JsonNode json, WebApiTransfer request) => json.Required<int>("value");
    }
}
