/*
 * Signs in three times against a limit of two a minute, with a chosen X-Forwarded-For header each
 * time, and compares the three statuses with the expected ones. The test's own connection comes
 * from the loopback address, so it plays the proxy whenever that address or its network is
 * configured as known. A third sign-in refused with 429 means that all three were counted as one
 * client.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Http;

/// <summary>Which client a request comes from behind a reverse proxy, as the sign-in limit counts it.</summary>
public sealed class ProxyHeadersTests
{
    public static TheoryData<string, string?, string[], HttpStatusCode[]> SignIns => new()
    {
        { "behind a known proxy each player has a limit of their own", "127.0.0.1", ["203.0.113.1", "203.0.113.2", "203.0.113.3"], [HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK] },
        { "behind a known proxy one player's third sign-in is refused", "127.0.0.1", ["203.0.113.1", "203.0.113.1", "203.0.113.1"], [HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests] },
        { "a known network speaks like a known proxy", "127.0.0.0/8", ["203.0.113.1", "203.0.113.2", "203.0.113.3"], [HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK] },
        { "without a known proxy the header is not believed", null, ["203.0.113.1", "203.0.113.2", "203.0.113.3"], [HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests] },
        { "a client's own header before the proxy's is not believed", "127.0.0.1", ["198.51.100.1, 203.0.113.1", "198.51.100.2, 203.0.113.1", "198.51.100.3, 203.0.113.1"], [HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests] },
    };

    [Theory]
    [MemberData(nameof(SignIns))]
    public async Task TheSignInLimitCountsTheClientTheTrustedProxiesName(string why, string? proxy, string[] forwardedFor, HttpStatusCode[] expected)
    {
        var settings = new Dictionary<string, string?> { ["Tunova:LoginPermitsPerMinute"] = "2" };
        // A value with a slash is a network in CIDR form and goes to a different setting from a
        // single address; null configures neither.
        if (proxy != null) settings[proxy.Contains('/') ? "Tunova:KnownNetworks:0" : "Tunova:KnownProxies:0"] = proxy;
        // A standing clock keeps the three sign-ins within one minute, so the permits cannot renew
        // between them.
        var clock = ManualClock.InMidMinute();
        await using var service = await TestService.StartAsync(settings: settings, configure: b => b.Services.AddSingleton<TimeProvider>(clock));
        using var http = new HttpClient { BaseAddress = service.BaseAddress };

        var statuses = new List<HttpStatusCode>();
        foreach (var client in forwardedFor)
        {
            // Each sign-in uses a fresh token, so only the client address can tie the three
            // together.
            using var request = new HttpRequestMessage(HttpMethod.Post, "api/user/login")
            {
                Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["type"] = "anony", ["access_token"] = Guid.NewGuid().ToString("D") }),
            };
            request.Headers.Add("X-Forwarded-For", client);
            using var answer = await http.SendAsync(request);
            statuses.Add(answer.StatusCode);
        }

        Assert.True(expected.SequenceEqual(statuses), $"{why}: {string.Join(", ", statuses)}");
    }
}
