/*
 * Sends requests that are broken at different levels, from multipart bodies and JSON text to
 * headers and raw HTTP, and expects an error status with a message for each. Where a request could
 * have changed something, the test then reads the state back or completes the honest action.
 * Services come from a class fixture, by database, and are shared between tests, so tests sign in
 * a client of their own where they need a player. The sign-in limit test starts its own service
 * because it needs a special limit and clock.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests;

/// <summary>Broken bodies, texts and headers are refused with a JSON message, and nothing they carry is stored.</summary>
public sealed class MalformedInputTests(DatabaseServices services) : IClassFixture<DatabaseServices>
{
    private const long TUTORIAL = 1;
    private const long PRICED = 2;

    /// <summary>
    /// The first part is complete, but the text stops in the middle of the second part's header, as
    /// when a connection breaks off.
    /// </summary>
    private const string UNCLOSED = "--XX\r\nContent-Disposition: form-data; name=\"product_id\"\r\n\r\n1\r\n--XX\r\nContent-Disposition: form-data; name=\"diff";
    /// <summary>
    /// This body is well formed for boundary XX. It becomes unreadable only when the request's
    /// header announces YY, because that boundary never appears in it.
    /// </summary>
    private const string CLOSED = "--XX\r\nContent-Disposition: form-data; name=\"product_id\"\r\n\r\n1\r\n--XX--\r\n";

    public static TheoryData<string, string, string, string> BrokenForms()
    {
        var data = new TheoryData<string, string, string, string>();
        foreach (var database in TestDatabases.All)
        {
            // Four addresses with two bodies each give eight rows per database. The {play} mark is
            // filled in by the test, since the play's number is not known until one has been
            // started.
            foreach (var path in new[] { "api/user/login", "api/play/request", "api/play/request/{play}", "api/v2/payment" })
            {
                data.Add(database, path, "XX", UNCLOSED);
                data.Add(database, path, "YY", CLOSED);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(BrokenForms))]
    public async Task BrokenMultipartIsRefused(string database, string path, string boundary, string body)
    {
        var service = await services.ForAsync(database);
        using var client = await service.SignInAsync();
        // A play is started for each row, though only the address with the mark uses its number;
        // there the body is then the only thing wrong with the request.
        var playId = await client.StartPlayAsync(TUTORIAL, 0);
        var content = new ByteArrayContent(Encoding.ASCII.GetBytes(body));
        content.Headers.TryAddWithoutValidation("Content-Type", $"multipart/form-data; boundary={boundary}");

        var answer = await client.SendAsync(new HttpRequestMessage(HttpMethod.Post, path.Replace("{play}", playId.ToString())) { Content = content });

        AssertRefused(answer, HttpStatusCode.BadRequest);
        Assert.Equal(Server.Http.FormReader.MESSAGE_UNREADABLE, answer.Message);
    }

    /// <summary>
    /// The bodies are a lone high surrogate, a lone low one, a repeated key, and two names swollen
    /// with combining marks. The backslash is doubled so that the surrogates travel as JSON
    /// escapes. The last name looks like 12 letters but has 72 UTF-16 units, as each e carries five
    /// marks, so counting visible characters alone would not reveal its size.
    /// </summary>
    public static TheoryData<string, string> Nicknames()
    {
        var data = new TheoryData<string, string>();
        foreach (var database in TestDatabases.All)
        {
            data.Add(database, "{\"user_name\":\"ab\\ud800\"}");
            data.Add(database, "{\"user_name\":\"ab\\udc00cd\"}");
            data.Add(database, "{\"user_name\":\"abc\",\"user_name\":\"defg\"}");
            data.Add(database, "{\"user_name\":\"ab" + new string('\u0301', 2000) + "\"}");
            data.Add(database, "{\"user_name\":\"" + string.Concat(Enumerable.Repeat("e\u0301\u0302\u0303\u0304\u0305", 12)) + "\"}");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Nicknames))]
    public async Task BadNicknameIsRefusedAndNotStored(string database, string body)
    {
        var service = await services.ForAsync(database);
        using var client = await service.SignInAsync();

        AssertRefused(await client.PutRawAsync("api/user/me", body), HttpStatusCode.BadRequest);

        // Reading the name back catches a service that answers 400 but has stored the name, or
        // part of it, all the same.
        Assert.Equal("", (await client.GetAsync("api/user/me")).Json.GetProperty("user_name").GetString());
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task InvalidUtf8NicknameIsRefused(string database)
    {
        var service = await services.ForAsync(database);
        using var client = await service.SignInAsync();
        // The bytes FF and FE never occur in valid UTF-8. They are joined in as raw bytes because
        // encoding a string would always produce valid text.
        var bytes = "{\"user_name\":\"ab"u8.ToArray().Concat(new byte[] { 0xFF, 0xFE }).Concat("\"}"u8.ToArray()).ToArray();

        var answer = await client.SendAsync(new HttpRequestMessage(HttpMethod.Put, "api/user/me") { Content = new ByteArrayContent(bytes) });

        AssertRefused(answer, HttpStatusCode.BadRequest);
        Assert.Equal("", (await client.GetAsync("api/user/me")).Json.GetProperty("user_name").GetString());
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task SecondLogPartIsRefusedAndThePlayStaysOpen(string database)
    {
        var service = await services.ForAsync(database);
        using var client = await service.SignInAsync();
        // The simulated play supplies a log that matches its score, so the final request has
        // everything it needs to be accepted.
        var play = SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0);
        var playId = await client.StartPlayAsync(TUTORIAL, 0);

        // The forged form claims 100000 points and a full combo with a log of 256 zero bytes, and
        // the honest log follows as a second part. Refusing the repetition leaves no question of
        // which of the two logs is checked and which is kept.
        var forged = client.PlayEndForm(TUTORIAL, 0, 100000, 0, true, 8f, play.HitCounts, new byte[256]);
        var second = new ByteArrayContent(play.Log);
        second.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        forged.Add(second, "play_log_binary", "play_log_binary.dat");
        var answer = await client.SendAsync(new HttpRequestMessage(HttpMethod.Post, $"api/play/request/{playId}") { Content = forged });

        AssertRefused(answer, HttpStatusCode.BadRequest);
        Assert.Equal(Server.Http.FormReader.MESSAGE_NOT_UNDERSTOOD, answer.Message);
        // Ending the same play honestly must still work, which shows that the refused request did
        // not use it up.
        var honest = await client.EndPlayAsync(playId, TUTORIAL, 0, Util.DoubleScoreToIntScore(play.TotalScore), 0, play.IsFullCombo, 8f, play.HitCounts, play.Log);
        Assert.Equal(HttpStatusCode.OK, honest.Status);
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task RepeatedFieldIsRefused(string database)
    {
        var service = await services.ForAsync(database);
        using var client = await service.SignInAsync();
        // The balance is read before and after, so a refusal that still charged for either of the
        // two products would be noticed.
        var vyn = (await client.GetAsync("api/user/currency")).Json.GetProperty("dia").GetInt64();

        AssertRefused(await client.PostFormAsync("api/v2/payment", ("product_id", PRICED.ToString()), ("product_id", "3")), HttpStatusCode.BadRequest);

        Assert.Equal(vyn, (await client.GetAsync("api/user/currency")).Json.GetProperty("dia").GetInt64());
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task OversizedHeaderAnswersWithAMessage(string database)
    {
        var service = await services.ForAsync(database);
        using var client = new ApiClient(service.BaseAddress);
        var request = new HttpRequestMessage(HttpMethod.Get, "health");
        // The value alone is 40,000 bytes, beyond the 32,768 that Kestrel by default allows for
        // all headers of a request together.
        request.Headers.TryAddWithoutValidation("X-Padding", new string('a', 40_000));

        AssertRefused(await client.SendAsync(request), HttpStatusCode.RequestHeaderFieldsTooLarge);
    }

    /// <summary>
    /// The requests hold an escaped null character, a raw one, and a content length that is not a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("GET /api/product/%00 HTTP/1.1\r\nHost: t\r\n\r\n")]
    [InlineData("GET /api/product/\0 HTTP/1.1\r\nHost: t\r\n\r\n")]
    [InlineData("POST /api/user/login HTTP/1.1\r\nHost: t\r\nContent-Length: abc\r\n\r\n")]
    public async Task RequestsTheServerCannotReadAnswerWithAMessage(string request)
    {
        var service = await services.ForAsync(TestDatabases.SQLITE);
        // A plain socket is used because HttpClient would not send such requests as they are
        // written here.
        using var tcp = new System.Net.Sockets.TcpClient();
        await tcp.ConnectAsync(service.BaseAddress.Host, service.BaseAddress.Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));

        // Reading to the end returns only once the server closes the connection, so closing it
        // after the answer is part of what the test relies on.
        var answer = await new StreamReader(stream, Encoding.UTF8).ReadToEndAsync();

        Assert.StartsWith("HTTP/1.1 400", answer);
        Assert.Contains("application/json", answer);
        Assert.EndsWith("{\"message\":\"" + Server.Http.JsonRejections.MESSAGE + "\"}", answer);
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task RefusedSignInSaysWhenToComeBack(string database)
    {
        // The clock stands in the middle of a minute, so 30 of its 60 seconds remain, and the wait
        // can be compared exactly because no time passes during the test.
        var clock = ManualClock.InMidMinute();
        await using var service = await TestService.StartAsync(
            settings: new() { ["Tunova:LoginPermitsPerMinute"] = "2" }, configure: b => b.Services.AddSingleton<TimeProvider>(clock), database: database);
        using var client = new ApiClient(service.BaseAddress);
        // These two sign-ins use up the limit of two, so the third is refused even though it comes
        // with a new GUID.
        await client.LoginAsync(Guid.NewGuid());
        await client.LoginAsync(Guid.NewGuid());

        var refused = await client.LoginAsync(Guid.NewGuid());

        AssertRefused(refused, HttpStatusCode.TooManyRequests);
        var wait = int.Parse(refused.ResponseHeaders.RetryAfter!.ToString());
        Assert.Equal(30, wait);
    }

    /// <summary>
    /// The status alone is not enough: an empty or blank message fails too, since the game would
    /// have nothing to show.
    /// </summary>
    private static void AssertRefused(ApiClient.Answer answer, HttpStatusCode status)
    {
        Assert.Equal(status, answer.Status);
        Assert.False(string.IsNullOrWhiteSpace(answer.Message));
    }
}
