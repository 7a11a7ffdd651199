/*
 * Follows a one-time code from its issue to a signed-in page. CodeAsync gets a code with the
 * player's token, VisitAsync opens a page as a browser without that token, and SessionCookie pulls
 * the session out of the answer. A visit with a code is answered by a redirect to the same address
 * without it, whether or not the code was good, so the cookie is what tells success from refusal.
 * The first test races several visits on two instances; the second tries codes that must not work.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Tunova.Server.Pages;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Pages;

/// <summary>A web page signed in by a one-time code: once, briefly, on any instance, and never through the access token.</summary>
public sealed class PageSignInTests
{
    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task ACodeSignsOneBrowserInOnceOnAnyInstanceAndLeavesTheAddress(string database)
    {
        // Collects what is logged while the test runs, to be searched for secrets at the end.
        var recorder = new LogRecorder();
        await using var first = await TestService.StartAsync(database: database, configure: builder => builder.Logging.AddProvider(recorder));
        await using var second = await TestService.StartBesideAsync(first);
        using var player = await first.SignInAsync();
        Assert.Equal(HttpStatusCode.OK, (await player.PutRawAsync("api/user/me", """{"user_name":"Page_Reader"}""")).Status);
        var code = await CodeAsync(player);

        // The browser may reach any instance, and a link opened twice at once signs in once.
        var visits = await Task.WhenAll(Enumerable.Range(0, 6).Select(i => VisitAsync(i % 2 == 0 ? first : second, $"guide?country=en&code={code}")));

        // Winners and losers get the same redirect: the code is dropped from the address and the
        // other query values, here the country, stay.
        Assert.All(visits, v => Assert.Equal((HttpStatusCode.Redirect, "/guide?country=en"), (v.StatusCode, v.Headers.Location?.OriginalString)));
        // Six visits with one code may set one session cookie between them; visits that set none
        // yield null and are dropped by OfType.
        var cookie = Assert.Single(visits.Select(SessionCookie).OfType<string>());
        var page = await VisitAsync(second, "guide?country=en", cookie);
        Assert.Contains("Signed in as Page_Reader", await page.Content.ReadAsStringAsync());
        // The same page without the cookie shows nobody signed in, so the name above came from the
        // session.
        Assert.DoesNotContain("Signed in", await (await VisitAsync(second, "guide?country=en")).Content.ReadAsStringAsync());
        // Neither the code nor the session is ever logged.
        await second.DisposeAsync();
        // Both services are stopped before the log is searched, so lines written during shutdown
        // are included. The await using declarations dispose them again at the end, so a second
        // DisposeAsync has to be harmless.
        await first.DisposeAsync();
        Assert.DoesNotContain(recorder.Lines, line => line.Contains(code, StringComparison.Ordinal) || line.Contains(cookie, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row gives the reason, the kind of code and how far the clock moves. The expired case
    /// moves it by exactly CODE_LIFETIME, so a code is already dead at that instant.
    /// </summary>
    public static TheoryData<string, string, TimeSpan> Refused => new()
    {
        { "a code past its minute", "expired", PageSignIn.CODE_LIFETIME },
        { "a code nobody issued", "unknown", TimeSpan.Zero },
        { "an access token where the code goes", "token", TimeSpan.Zero },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task AnythingButAFreshCodeLeavesThePageSignedOut(string why, string kind, TimeSpan later)
    {
        // Time comes from this clock, so a code can expire without real waiting.
        var clock = ManualClock.InMidMinute();
        await using var service = await TestService.StartAsync(configure: builder => builder.Services.AddSingleton<TimeProvider>(clock));
        using var player = await service.SignInAsync();
        // The "expired" kind takes the last arm and gets a real code, which has to be issued
        // before the clock is moved.
        var code = kind switch
        {
            "unknown" => "not-a-code",
            "token" => player.Token!,
            _ => await CodeAsync(player),
        };
        clock.Advance(later);

        var visit = await VisitAsync(service, $"policy?code={Uri.EscapeDataString(code)}");

        Assert.True(visit.StatusCode == HttpStatusCode.Redirect, why);
        Assert.Equal("/policy", visit.Headers.Location?.OriginalString);
        Assert.Null(SessionCookie(visit));
    }

    private static async Task<string> CodeAsync(ApiClient player)
    {
        var answer = await player.PostFormAsync(PageSignIn.CODE_PATH);
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        return answer.Json.GetProperty("code").GetString()!;
    }

    /// <summary>A browser's visit: redirects not followed, cookies only as given.</summary>
    private static async Task<HttpResponseMessage> VisitAsync(TestService service, string path, string? cookie = null)
    {
        // Redirects are not followed, so the first answer's status, Location and Set-Cookie stay
        // visible. With the cookie container off, the request carries exactly the cookie passed
        // in.
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false }) { BaseAddress = service.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (cookie != null) request.Headers.Add("Cookie", $"{PageSignIn.COOKIE}={cookie}");
        var response = await http.SendAsync(request);
        // The client is disposed on return, so the body is held in memory for callers that read it
        // afterwards.
        await response.Content.LoadIntoBufferAsync();
        return response;
    }

    /// <summary>
    /// Returns the value between "NAME=" and the first semicolon, so "NAME=abc; path=/" gives
    /// "abc", or null if the answer sets no such cookie. It relies on an attribute following the
    /// value.
    /// </summary>
    private static string? SessionCookie(HttpResponseMessage response) =>
        response.Headers.TryGetValues("Set-Cookie", out var cookies)
            ? cookies.Where(c => c.StartsWith(PageSignIn.COOKIE + "=", StringComparison.Ordinal)).Select(c => c[(PageSignIn.COOKIE.Length + 1)..c.IndexOf(';')]).FirstOrDefault()
            : null;
}
