/*
 * Checks the gate in front of the console through real HTTP requests to the one service that the
 * class fixture shares between these tests. Most tests sign in a client, make it an operator with
 * OperatorSetup.GrantAsync, which also yields a one-time code, and then try the console by token,
 * by code or by cookie. The order within a test matters: the refusal before sign-in, the success
 * after it and the refusal after the session ends together show that the cookie alone made the
 * difference.
 */
using System.Net;
using System.Net.Http.Json;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Tunova.Server.Operators;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Operators;

/// <summary>Who gets into the console: operators by their token or a one-time code's cookie; anyone else is refused.</summary>
public sealed class ConsoleAccessTests(ServiceFixture fixture) : IClassFixture<ServiceFixture>
{
    /// <summary>
    /// Reads the routes from the running service's endpoint table instead of a fixed list, so a
    /// route later added under "console/api" is tried here without a change to the test.
    /// </summary>
    [Fact]
    public async Task PlayersTokenIsRefusedOnEveryConsoleRoute()
    {
        using var player = await fixture.Service.SignInAsync();
        // One pair of method and path is made per HTTP method of a route, with GET where a route
        // names none. The literal "{id}" becomes 1, so "console/api/plays/{id}/unflag" is
        // requested as "console/api/plays/1/unflag".
        var routes = fixture.Service.Server.Services.GetRequiredService<EndpointDataSource>().Endpoints.OfType<RouteEndpoint>()
            .Where(e => e.RoutePattern.RawText!.TrimStart('/').StartsWith("console/api", StringComparison.Ordinal) || e.RoutePattern.RawText!.TrimStart('/') == "metrics")
            .SelectMany(e => (e.Metadata.GetMetadata<HttpMethodMetadata>()?.HttpMethods ?? ["GET"]).Select(m => (Method: m, Path: e.RoutePattern.RawText!.TrimStart('/').Replace("{id}", "1"))))
            .Append(("GET", "console/")).Append(("GET", "console/console.js"))
            .ToList();
        // Without this floor a changed route prefix could leave the list nearly empty and the loop
        // below would pass having tried almost nothing.
        Assert.True(routes.Count > 10, string.Join(", ", routes));

        foreach (var (method, path) in routes)
        {
            // The header is sent so that a refusal comes from the player's lack of rights and not
            // from the missing header.
            var request = new HttpRequestMessage(new HttpMethod(method), path) { Headers = { { OperatorAccess.CSRF_HEADER, "1" } } };
            var answer = await player.SendAsync(request);
            Assert.True(answer.Status == HttpStatusCode.Forbidden, $"{method} {path}: {answer.Status}");
        }
    }

    [Fact]
    public async Task OneTimeCodeSignsInOnceWithAStrictHttpOnlyCookie()
    {
        using var op = await fixture.Service.SignInAsync();
        var (_, code) = await OperatorSetup.GrantAsync(fixture.Service, op);
        // This client never gets the operator's token; its cookie container is the sole thing that
        // carries the sign-in from one request to the next.
        using var browser = new HttpClient(new HttpClientHandler { UseCookies = true }) { BaseAddress = fixture.Service.BaseAddress };
        browser.DefaultRequestHeaders.Add(OperatorAccess.CSRF_HEADER, "1");

        Assert.Equal(HttpStatusCode.Unauthorized, (await browser.GetAsync("console/api/live")).StatusCode);
        using var signIn = await browser.PostAsJsonAsync("console/session", new { code });
        Assert.Equal(HttpStatusCode.OK, signIn.StatusCode);
        var cookie = Assert.Single(signIn.Headers.GetValues("Set-Cookie"));
        Assert.Contains("httponly", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", cookie, StringComparison.OrdinalIgnoreCase);
        // The cookie has to hold something other than the code, which has already been used up.
        Assert.DoesNotContain(code, cookie, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.OK, (await browser.GetAsync("console/api/live")).StatusCode);

        // A separate client with its own empty cookie container, so the refusal below is about the
        // used code and not about an existing session.
        using var again = new HttpClient { BaseAddress = fixture.Service.BaseAddress };
        again.DefaultRequestHeaders.Add(OperatorAccess.CSRF_HEADER, "1");
        using var reused = await again.PostAsJsonAsync("console/session", new { code });
        Assert.Equal(HttpStatusCode.BadRequest, reused.StatusCode);

        using var end = await browser.PostAsync("console/session/end", null);
        Assert.Equal(HttpStatusCode.Unauthorized, (await browser.GetAsync("console/api/live")).StatusCode);
    }

    [Fact]
    public async Task ChangesWithoutTheConsolesHeaderAreRefused()
    {
        using var op = await fixture.Service.SignInAsync();
        var (_, code) = await OperatorSetup.GrantAsync(fixture.Service, op);
        using var player = await fixture.Service.SignInAsync();
        var (playId, _) = await OperatorSetup.FlaggedPlayAsync(player);

        // A form posted from another site carries neither the header nor, being cross-site, the strict cookie.
        var forged = await op.PostFormAsync($"console/api/plays/{playId}/unflag");
        // The code is fresh and the client is an operator, which leaves the absent header as the
        // reason for the refusal.
        var signIn = await op.PostJsonAsync("console/session", $$"""{"code":"{{code}}"}""");

        Assert.Equal(HttpStatusCode.Forbidden, forged.Status);
        Assert.Equal(OperatorAccess.MESSAGE_NO_CSRF_HEADER, forged.Message);
        Assert.Equal(HttpStatusCode.Forbidden, signIn.Status);
        // A 403 alone would not show that nothing happened; the play must still be waiting in the
        // flagged list.
        Assert.Contains((await op.GetAsync("console/api/flagged")).Json.EnumerateArray(), p => p.GetProperty("play_id").GetInt64() == playId);
    }

    [Fact]
    public async Task ConsolePageIsServedWithAPolicyThatRunsOnlyItsOwnScript()
    {
        using var anyone = new ApiClient(fixture.Service.BaseAddress);

        var page = await anyone.GetRawAsync("console/");

        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("script-src 'self'", page.Headers.GetValues("Content-Security-Policy").Single(), StringComparison.Ordinal);
        Assert.Contains("signin-code", await page.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // A file name the console does not have is answered with 404, not with the page.
        Assert.Equal(HttpStatusCode.NotFound, (await anyone.GetRawAsync("console/secrets.txt")).StatusCode);
    }
}
