/*
 * Tests sign-in, access tokens, nicknames and request logs over HTTP against a running service.
 * Most tests share the fixture's service and keep apart by signing in with new random device ids.
 * Tests that need their own settings, clock or log recorder start a service of their own, so that
 * a low sign-in limit, for example, cannot refuse the other tests' clients.
 */
using System.Net;
using System.Text.Json;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Tunova.Server.Auth;
using Tunova.Server.Storage;
using Tunova.Server.Tests.Support;
using Tunova.Server.Users;

namespace Tunova.Server.Tests;

/// <summary>Sign-in, tokens and nicknames.</summary>
public sealed class AccountTests(ServiceFixture fixture) : IClassFixture<ServiceFixture>
{
    [Theory]
    [InlineData("facebook")]
    [InlineData("gamecenter")]
    [InlineData("super")]
    [InlineData("ontology")]
    public async Task ProvidersTheServiceCannotVerifyAreRefusedWithAMessage(string type)
    {
        using var client = new ApiClient(fixture.Service.BaseAddress);
        var answer = await client.LoginAsync(Guid.NewGuid(), type);
        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        Assert.Equal(AuthApi.MESSAGE_PROVIDER_UNAVAILABLE, answer.Message);
        // The token field is present but null; GetProperty would throw if it were missing.
        Assert.Equal(JsonValueKind.Null, answer.Json.GetProperty("token").ValueKind);
    }

    [Fact]
    public async Task TheSameDeviceReturnsToItsAccountWithANewTokenStoredOnlyAsAHash()
    {
        var device = Guid.NewGuid();
        using var first = await fixture.Service.SignInAsync(device);
        using var second = await fixture.Service.SignInAsync(device);

        Assert.NotEqual(first.Token, second.Token);
        Assert.Equal(43, first.Token!.Length);
        var id = (await first.GetAsync("api/user/me")).Json.GetProperty("user_id").GetInt64();
        Assert.Equal(id, (await second.GetAsync("api/user/me")).Json.GetProperty("user_id").GetInt64());

        // The database context is resolved in a scope of its own, apart from the scopes of the
        // requests, and reads what those have stored.
        using var scope = fixture.Service.Server.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<TunovaDb>();
        var hashes = await db.AccessTokens.Where(t => t.UserId == id).Select(t => t.Hash).ToListAsync();
        // Both tokens are still stored, so a second sign-in adds a token instead of replacing the
        // first. Both sides are sorted because the query promises no order.
        Assert.Equal(new[] { Tokens.Hash(first.Token), Tokens.Hash(second.Token!) }.Order(), hashes.Order());
        Assert.DoesNotContain(first.Token, hashes);
        Assert.False(await db.Users.AnyAsync(u => u.DeviceHash == device.ToString("D")));
    }

    [Fact]
    public async Task AnAccountKeepsOnlyItsLatestTokens()
    {
        var device = Guid.NewGuid();
        var clients = new List<ApiClient>();
        // The loop signs in once more than the number of tokens kept. If 3 were kept, four clients
        // would sign in, the first would be refused and the other three would still work.
        for (var i = 0; i <= AuthApi.TOKENS_KEPT; i++) clients.Add(await fixture.Service.SignInAsync(device));

        Assert.Equal(HttpStatusCode.Unauthorized, (await clients[0].GetAsync("api/user/me")).Status);
        foreach (var client in clients.Skip(1)) Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("api/user/me")).Status);
        clients.ForEach(c => c.Dispose());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not-a-token")]
    public async Task AMissingOrUnknownTokenIsRefused(string? token)
    {
        using var client = new ApiClient(fixture.Service.BaseAddress);
        client.UseToken(token);
        var answer = await client.GetAsync("api/user/me");
        Assert.Equal(HttpStatusCode.Unauthorized, answer.Status);
        Assert.NotEmpty(answer.Message);
    }

    /// <summary>
    /// Some rows break more than one rule, so they also fix which reason wins. An empty name is
    /// reported as empty, not as too short, and three spaces as invisible, although a space between
    /// words is reported as a wrong character. One invisible character among visible letters is
    /// enough for a refusal.
    /// </summary>
    [Theory]
    [InlineData("x", NicknameRules.MESSAGE_LENGTH)]
    [InlineData("thirteen_char", NicknameRules.MESSAGE_LENGTH)]
    [InlineData("two words", NicknameRules.MESSAGE_CHARACTERS)]
    [InlineData("semi;colon", NicknameRules.MESSAGE_CHARACTERS)]
    [InlineData("", NicknameRules.MESSAGE_EMPTY)]
    [InlineData("\u3164\u3164", NicknameRules.MESSAGE_INVISIBLE)]
    [InlineData("\u115F\u1160", NicknameRules.MESSAGE_INVISIBLE)]
    [InlineData("ab\u200Bcd", NicknameRules.MESSAGE_INVISIBLE)]
    [InlineData("\u2060\u2060\u2060", NicknameRules.MESSAGE_INVISIBLE)]
    [InlineData("   ", NicknameRules.MESSAGE_INVISIBLE)]
    [InlineData("\u0301\u0301", NicknameRules.MESSAGE_INVISIBLE)]
    public async Task AnUnacceptableNicknameIsRefusedWithItsReason(string nickname, string message)
    {
        using var client = await fixture.Service.SignInAsync();
        // Serializing the name keeps unusual characters intact on their way, so the rules judge
        // exactly the code points of the row.
        var answer = await client.PutRawAsync("api/user/me", JsonSerializer.Serialize(new { user_name = nickname }));
        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        Assert.Equal(message, answer.Message);
    }

    [Fact]
    public async Task ANicknameIsUniqueWhateverItsCaseAndSetOnlyOnce()
    {
        using var first = await fixture.Service.SignInAsync();
        using var second = await fixture.Service.SignInAsync();

        Assert.Equal(HttpStatusCode.OK, (await first.PutRawAsync("api/user/me", """{"user_name":"별빛_Rider"}""")).Status);
        // Sending the name already held is accepted, so a client may repeat its request; a
        // different name is refused further down, even one nobody else has.
        Assert.Equal(HttpStatusCode.OK, (await first.PutRawAsync("api/user/me", """{"user_name":"별빛_Rider"}""")).Status);
        Assert.Equal(NicknameRules.MESSAGE_TAKEN, (await second.PutRawAsync("api/user/me", """{"user_name":"별빛_RIDER"}""")).Message);
        Assert.Equal(HttpStatusCode.BadRequest, (await first.PutRawAsync("api/user/me", """{"user_name":"Other"}""")).Status);
        // A body that is not JSON must be answered as a bad request, not as a server error.
        Assert.Equal(HttpStatusCode.BadRequest, (await second.PutRawAsync("api/user/me", "not json")).Status);
        // The name keeps the case it was first given, and the refused change has left no trace.
        Assert.Equal("별빛_Rider", (await first.GetAsync("api/user/me")).Json.GetProperty("user_name").GetString());
    }

    [Fact]
    public async Task SignInsBeyondTheLimitPerAddressAreRefused()
    {
        // Takes the place of the service's time source, so that the count per minute does not
        // depend on how fast the test machine runs.
        var clock = ManualClock.InMidMinute();
        await using var service = await TestService.StartAsync(
            settings: new() { ["Tunova:LoginPermitsPerMinute"] = "3" }, configure: b => b.Services.AddSingleton<TimeProvider>(clock));
        using var client = new ApiClient(service.BaseAddress);
        // Each sign-in uses a new device id, yet they count together because they come from one
        // address: three pass and the fourth is refused.
        for (var i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.OK, (await client.LoginAsync(Guid.NewGuid())).Status);

        var refused = await client.LoginAsync(Guid.NewGuid());

        Assert.Equal(HttpStatusCode.TooManyRequests, refused.Status);
        Assert.NotEmpty(refused.Message);
    }

    [Fact]
    public async Task RequestLogsCarryNeitherTokensNorQueryStrings()
    {
        var recorder = new LogRecorder();
        // The service is disposed by hand below and again by await using when the method ends, so
        // its DisposeAsync must bear a second call.
        await using var service = await TestService.StartAsync(configure: builder => builder.Logging.AddProvider(recorder));
        using var client = await service.SignInAsync();
        await client.GetAsync("api/user/me");
        // The token is put into the query on purpose, so that a log line with the full address
        // would contain it and fail the test.
        var page = await client.GetRawAsync($"guide?country=en&token={client.Token}");
        Assert.Equal("text/html", page.Content.Headers.ContentType?.MediaType);
        // A request's line is written once its response has gone out; stopping waits for every request to finish.
        await service.DisposeAsync();

        // Proves that the request was recorded at all; with an empty recorder the next check would
        // pass without testing anything.
        Assert.Contains(recorder.Lines, line => line.Contains("/guide answered 200"));
        Assert.DoesNotContain(recorder.Lines, line => line.Contains(client.Token!) || line.Contains("country="));
    }
}
