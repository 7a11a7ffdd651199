/*
 * Checks Google sign-in and linking by running the service against its built-in development OpenID
 * provider. DevelopmentBrowser obtains ID tokens from the provider, which the tests post as
 * "access_token" to the login or social endpoint; forged tokens come from Mint instead, signed
 * with the service's own development key or with an impostor's. An ID token is accepted once, so a
 * step that needs another success fetches another token. Tests that change settings or could
 * collide over the provider's few accounts start their own service, and the others share the class
 * fixture. The remaining tests cover the provider itself: its key file, issuer, permitted callers
 * and sign-in page.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using Tunova.Server.Auth.Oidc;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Auth;

/// <summary>"google" sign-in and linking against the development provider: what the service verifies in an ID token.</summary>
public sealed class GoogleSignInTests(ServiceFixture fixture) : IClassFixture<ServiceFixture>
{
    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task AGuestLinksGoogleAndSigningInWithItReturnsToTheSameAccount(string database)
    {
        await using var service = await TestService.StartAsync(database: database);
        using var guest = await service.SignInAsync();
        // Remembered so that the Google sign-in at the end can be shown to reach this very account
        // and not a new one.
        var guestId = (await guest.GetAsync("api/user/me")).Json.GetProperty("user_id").GetInt64();
        Assert.False((await guest.GetAsync("api/user/social")).Json.GetProperty("google").GetBoolean());

        var linked = await guest.PostFormAsync("api/user/social", ("type", "google"), ("access_token", await DevelopmentBrowser.IdTokenAsync(service.BaseAddress)));
        Assert.Equal(HttpStatusCode.OK, linked.Status);
        Assert.True(linked.Json.GetProperty("google").GetBoolean());
        Assert.True((await guest.GetAsync("api/user/social")).Json.GetProperty("google").GetBoolean());
        Assert.True((await guest.GetAsync("api/user/me")).Json.GetProperty("login_google").GetBoolean());

        // A client without a token stands for a fresh installation. It needs a newly issued ID
        // token, since the one used for linking has already been spent.
        using var again = new ApiClient(service.BaseAddress);
        var login = await again.PostFormAsync("api/user/login", ("type", "google"), ("access_token", await DevelopmentBrowser.IdTokenAsync(service.BaseAddress)));
        Assert.Equal(HttpStatusCode.OK, login.Status);
        again.UseToken(login.Json.GetProperty("token").GetString());
        Assert.Equal(guestId, (await again.GetAsync("api/user/me")).Json.GetProperty("user_id").GetInt64());
    }

    [Fact]
    public async Task AGoogleAccountLinkedToOnePlayerCannotBeLinkedToAnother()
    {
        // A service of its own: the development provider has only a few accounts, and the other tests sign in with them.
        await using var service = await TestService.StartAsync();
        using var first = await service.SignInAsync();
        using var second = await service.SignInAsync();
        var account = "dev-player-2";
        Assert.Equal(HttpStatusCode.OK, (await Link(service, first, account)).Status);

        // The game sends a refused request again: the answer stays the same.
        var idToken = await DevelopmentBrowser.IdTokenAsync(service.BaseAddress, account);
        // The same ID token is sent both times. The second answer must still name the real reason
        // and not turn into the general refusal that a spent token gets.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var refused = await second.PostFormAsync("api/user/social", ("type", "google"), ("access_token", idToken));
            Assert.Equal(HttpStatusCode.BadRequest, refused.Status);
            Assert.Equal(ProviderAccounts.MESSAGE_LINKED_ELSEWHERE, refused.Message);
        }
        Assert.False((await second.GetAsync("api/user/social")).Json.GetProperty("google").GetBoolean());

        // The reverse conflict: the first player already has a Google account, so a second, unused
        // one is turned down with a different message.
        var other = await Link(service, first, "dev-player-3");
        Assert.Equal(ProviderAccounts.MESSAGE_OTHER_LINKED, other.Message);
    }

    [Fact]
    public async Task AFirstGoogleSignInMakesANewPlayerAndTheNextReturnsToIt()
    {
        // Collects the player id of two separate sign-ins with the same provider account. The
        // fixture's service is shared, so dev-player-1 is left to this test; another test using it
        // could make the player beforehand.
        var ids = new List<long>();
        for (var i = 0; i < 2; i++)
        {
            using var client = new ApiClient(fixture.Service.BaseAddress);
            var login = await client.PostFormAsync("api/user/login", ("type", "google"), ("access_token", await DevelopmentBrowser.IdTokenAsync(fixture.Service.BaseAddress, "dev-player-1")));
            client.UseToken(login.Json.GetProperty("token").GetString());
            var me = (await client.GetAsync("api/user/me")).Json;
            // A player made through Google has no anonymous login, unlike the guests of the other
            // tests.
            Assert.False(me.GetProperty("login_anony").GetBoolean());
            ids.Add(me.GetProperty("user_id").GetInt64());
        }
        Assert.Equal(ids[0], ids[1]);
    }

    /// <summary>
    /// Pairs a description with a function that makes the token, because theory data is static
    /// while the signing key exists only in a running service. Each entry departs from a valid
    /// token in one respect, so the refusal can be traced to that check. The expired token is ten
    /// minutes late, beyond the five minutes of clock difference that the token library tolerates
    /// by default.
    /// </summary>
    public static TheoryData<string, Func<DevelopmentKeys, string, string>> Forged => new()
    {
        { "expired ten minutes ago", (keys, issuer) => Mint(keys.Credentials, issuer, OidcOptions.DEVELOPMENT_CLIENT_ID, DateTime.UtcNow.AddMinutes(-10)) },
        { "for another client", (keys, issuer) => Mint(keys.Credentials, issuer, "another-client", DateTime.UtcNow.AddMinutes(10)) },
        { "from another issuer", (keys, issuer) => Mint(keys.Credentials, "http://127.0.0.1:1/oidc", OidcOptions.DEVELOPMENT_CLIENT_ID, DateTime.UtcNow.AddMinutes(10)) },
        { "signed by another key under the same key id", (keys, issuer) => Mint(Impostor(keys), issuer, OidcOptions.DEVELOPMENT_CLIENT_ID, DateTime.UtcNow.AddMinutes(10)) },
        { "without a nonce", (keys, issuer) => Mint(keys.Credentials, issuer, OidcOptions.DEVELOPMENT_CLIENT_ID, DateTime.UtcNow.AddMinutes(10), withNonce: false) },
        { "unsigned", (keys, issuer) => new JsonWebTokenHandler().CreateToken(new SecurityTokenDescriptor { Issuer = issuer, Audience = OidcOptions.DEVELOPMENT_CLIENT_ID, Expires = DateTime.UtcNow.AddMinutes(10), Claims = new Dictionary<string, object> { ["sub"] = "x", ["nonce"] = "n" } }) },
        { "not a token", (_, _) => "not.a.token" },
    };

    [Theory]
    [MemberData(nameof(Forged))]
    public async Task AnIdTokenThatFailsACheckIsRefusedForSignInAndLinking(string why, Func<DevelopmentKeys, string, string> token)
    {
        var keys = fixture.Service.Server.Services.GetRequiredService<DevelopmentKeys>();
        // The issuer is the configured constant and not the address the service listens on, so the
        // entries that keep it fail for their own reason and not for a wrong issuer.
        var idToken = token(keys, OidcOptions.DEVELOPMENT_ISSUER);
        using var client = new ApiClient(fixture.Service.BaseAddress);
        var login = await client.PostFormAsync("api/user/login", ("type", "google"), ("access_token", idToken));
        Assert.True(login.Status == HttpStatusCode.BadRequest, why);
        Assert.Equal(IdTokenVerifier.MESSAGE_REFUSED, login.Message);
        // The refused login still carries a "token" property, holding JSON null; leaving it out
        // would make GetProperty throw.
        Assert.Equal(JsonValueKind.Null, login.Json.GetProperty("token").ValueKind);

        // Linking takes the same forged token through the other endpoint, this time with a
        // signed-in guest, and must end in the same refusal.
        using var guest = await fixture.Service.SignInAsync();
        var link = await guest.PostFormAsync("api/user/social", ("type", "google"), ("access_token", idToken));
        Assert.Equal(IdTokenVerifier.MESSAGE_REFUSED, link.Message);
    }

    [Fact]
    public async Task AnIdTokenPassesOnceEvenWhenSentTwiceAtTheSameTime()
    {
        var idToken = await DevelopmentBrowser.IdTokenAsync(fixture.Service.BaseAddress, "dev-player-3");
        // Four clients send one ID token together. If looking up a token and marking it as used
        // were separate steps, two requests could both find it unused; exactly one may pass, and
        // the others get the refusal message.
        var answers = await Task.WhenAll(Enumerable.Range(0, 4).Select(async _ =>
        {
            using var client = new ApiClient(fixture.Service.BaseAddress);
            return await client.PostFormAsync("api/user/login", ("type", "google"), ("access_token", idToken));
        }));

        Assert.Single(answers, a => a.Status == HttpStatusCode.OK);
        Assert.All(answers.Where(a => a.Status != HttpStatusCode.OK), a => Assert.Equal(IdTokenVerifier.MESSAGE_REFUSED, a.Message));
    }

    [Fact]
    public async Task TheDevelopmentKeyIsMadeOnFirstStartKeptForItsOwnerAndReusedAfterARestart()
    {
        var dataDir = Directory.CreateTempSubdirectory("tunova-oidc-").FullName;
        try
        {
            var kids = new List<string>();
            // Runs the server twice on the same data directory. The server is disposed at the end
            // of each pass, so the second pass is a true restart that finds only what was written
            // to disk.
            for (var start = 0; start < 2; start++)
            {
                await using var server = await EmbeddedServer.StartAsync(dataDir, TestCatalogue.Create());
                using var client = new ApiClient(server.BaseAddress);
                var keys = (await client.GetAsync("oidc/jwks")).Json.GetProperty("keys");
                // Assert.Single also rules out a restart that adds a new key beside the old one.
                kids.Add(Assert.Single(keys.EnumerateArray()).GetProperty("kid").GetString()!);
            }

            Assert.Equal(kids[0], kids[1]);
            // The key file must have exactly read and write for its owner, mode 600, and nothing
            // for group or others. Windows has no Unix file modes, and asking for them there
            // throws.
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dataDir, DevelopmentKeys.FILE_NAME)));
        }
        finally
        {
            // Pooled SQLite connections keep the database file open after the server has stopped,
            // and on Windows an open file would make the directory delete fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public async Task AnUnreachableProviderIsReportedWithoutSigningIn()
    {
        // Port 1 on the loopback address normally has no listener, so the connection is refused at
        // once and no outside network is needed.
        await using var service = await TestService.StartAsync(settings: new() { ["Tunova:Google:Authority"] = "http://127.0.0.1:1/" });
        using var client = new ApiClient(service.BaseAddress);
        // The token is nonsense, yet the answer expected is 503 and not a refusal: without the
        // provider's keys the service cannot judge a token at all.
        var login = await client.PostFormAsync("api/user/login", ("type", "google"), ("access_token", "a.b.c"));

        Assert.Equal(HttpStatusCode.ServiceUnavailable, login.Status);
        Assert.Equal(IdTokenVerifier.MESSAGE_UNREACHABLE, login.Message);
        // With a real provider configured the development one is not offered.
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync("oidc/.well-known/openid-configuration")).Status);
    }

    public static TheoryData<string, string?, string?, string?, HttpStatusCode> Callers => new()
    {
        { "straight from this computer", null, null, null, HttpStatusCode.OK },
        { "through a proxy the service does not know", null, "X-Forwarded-For", "127.0.0.1", HttpStatusCode.NotFound },
        { "through a proxy the service does not know, standard header", null, "Forwarded", "for=127.0.0.1", HttpStatusCode.NotFound },
        { "through a known proxy, for a client elsewhere", "127.0.0.1", "X-Forwarded-For", "203.0.113.5", HttpStatusCode.NotFound },
        { "through a known proxy, for a client on this computer", "127.0.0.1", "X-Forwarded-For", "127.0.0.1", HttpStatusCode.OK },
    };

    [Theory]
    [MemberData(nameof(Callers))]
    public async Task TheDevelopmentProviderAnswersOnlyCallersOnThisComputer(string why, string? knownProxy, string? header, string? value, HttpStatusCode expected)
    {
        // The ":0" is the first index of a configuration list. Without a known proxy no settings
        // are passed, so the service runs with its defaults.
        await using var service = await TestService.StartAsync(settings: knownProxy == null ? null : new() { ["Tunova:KnownProxies:0"] = knownProxy });
        using var http = new HttpClient { BaseAddress = service.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Get, "oidc/jwks");
        if (header != null) request.Headers.Add(header, value);

        using var answer = await http.SendAsync(request);

        Assert.True(expected == answer.StatusCode, why);
    }

    [Fact]
    public async Task TheIssuerIsTheConfiguredOneWhateverAddressTheRequestCameTo()
    {
        await using var service = await TestService.StartAsync(settings: new() { ["Tunova:Google:DevelopmentIssuer"] = "https://sign-in.tunova.test" });
        using var http = new HttpClient { BaseAddress = service.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Get, "oidc/.well-known/openid-configuration");
        // Overrides the host name while the connection still goes to the service. If the issuer
        // were built from the request, this name would appear in the discovery document.
        request.Headers.Host = "evil.example";

        using var answer = await http.SendAsync(request);
        using var discovery = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());

        Assert.Equal("https://sign-in.tunova.test", discovery.RootElement.GetProperty("issuer").GetString());
        // The token is fetched through the real base address but names the configured issuer.
        // Names under .test never resolve publicly, so the successful login below also shows that
        // verification does not depend on reaching the issuer's address.
        var idToken = await DevelopmentBrowser.IdTokenAsync(service.BaseAddress, "dev-player-2");
        Assert.Equal("https://sign-in.tunova.test", new JsonWebToken(idToken).Issuer);
        using var client = new ApiClient(service.BaseAddress);
        Assert.Equal(HttpStatusCode.OK, (await client.PostFormAsync("api/user/login", ("type", "google"), ("access_token", idToken))).Status);
    }

    [Fact]
    public async Task AServiceNotSetToBeADevelopmentProviderOffersNoneAndSaysSoAtStart()
    {
        // Added as a logging provider before the service is built, because the line looked for is
        // written during start.
        var recorder = new LogRecorder();
        await using var service = await TestService.StartAsync(settings: new() { ["Tunova:Google:DevelopmentProvider"] = "false" },
            configure: builder => builder.Logging.AddProvider(recorder));
        using var client = new ApiClient(service.BaseAddress);

        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync("oidc/.well-known/openid-configuration")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync("oidc/jwks")).Status);
        var login = await client.PostFormAsync("api/user/login", ("type", "google"), ("access_token", "a.b.c"));
        // A service with no provider answers 400 with a message of its own, as distinct from the
        // 503 for a provider that is configured but cannot be reached.
        Assert.Equal(HttpStatusCode.BadRequest, login.Status);
        Assert.Equal(Server.Auth.AuthApi.MESSAGE_PROVIDER_UNAVAILABLE, login.Message);
        Assert.Contains(recorder.Lines, line => line.Contains("not a development provider"));
    }

    /// <summary>
    /// The first two rows pair the known client with a bad redirect: a foreign host, and a loopback
    /// host that carries user information. The third pairs an acceptable redirect with an unknown
    /// client.
    /// </summary>
    [Theory]
    [InlineData("https://evil.example/callback", "loopback")]
    [InlineData("http://user@127.0.0.1:9/", "loopback")]
    [InlineData("http://127.0.0.1:9/", "client")]
    public async Task TheSignInPageRefusesRedirectsOffThisComputerAndUnknownClients(string redirect, string reason)
    {
        // The reason selects which half of the request is wrong, so that each row has a single
        // fault.
        var client = reason == "client" ? "someone-else" : OidcOptions.DEVELOPMENT_CLIENT_ID;
        using var http = new HttpClient();
        using var page = await http.GetAsync(new Uri(fixture.Service.BaseAddress,
            $"oidc/authorize?response_type=code&client_id={client}&redirect_uri={Uri.EscapeDataString(redirect)}&state=s&nonce=n&code_challenge=c&code_challenge_method=S256"));
        // The refusal has to be a plain 400 page. Redirecting with an error would send the browser
        // to the very address that was not accepted.
        Assert.Equal(HttpStatusCode.BadRequest, page.StatusCode);
    }

    [Fact]
    public async Task CancellingOnTheSignInPageAnswersAccessDenied()
    {
        var query = $"response_type=code&client_id={OidcOptions.DEVELOPMENT_CLIENT_ID}&redirect_uri={Uri.EscapeDataString("http://127.0.0.1:9/")}&state=st&nonce=n&code_challenge=c&code_challenge_method=S256";
        // Passing null instead of an account stands for cancelling. The returned address must
        // carry the state exactly as sent, since the game uses it to match the answer to its
        // request.
        var back = await DevelopmentBrowser.ChooseAsync(new Uri(fixture.Service.BaseAddress, "oidc/authorize?" + query), null);
        Assert.Equal("?error=access_denied&state=st", back.Query);
    }

    /// <summary>
    /// Fetches a new ID token on each call, so a refusal seen by the caller comes from the
    /// account's links and not from a token used before.
    /// </summary>
    private static async Task<ApiClient.Answer> Link(TestService service, ApiClient client, string account) =>
        await client.PostFormAsync("api/user/social", ("type", "google"), ("access_token", await DevelopmentBrowser.IdTokenAsync(service.BaseAddress, account)));

    /// <summary>
    /// Makes a signed ID token whose times hang on the expiry, with a lifetime of 20 minutes. An
    /// expiry of now + 10 gives an issue time of now - 10, and an expiry of now - 10 gives now -
    /// 30. Setting NotBefore matters for the expired case, as the library's default of the current
    /// time would lie after the expiry. The random subject belongs to no existing player.
    /// </summary>
    private static string Mint(SigningCredentials credentials, string issuer, string audience, DateTime expires, bool withNonce = true)
    {
        var claims = new Dictionary<string, object> { ["sub"] = "forged-" + Guid.NewGuid().ToString("N") };
        if (withNonce) claims["nonce"] = Guid.NewGuid().ToString("N");
        return new JsonWebTokenHandler().CreateToken(new SecurityTokenDescriptor
        {
            Issuer = issuer,
            Audience = audience,
            IssuedAt = expires.AddMinutes(-20),
            NotBefore = expires.AddMinutes(-20),
            Expires = expires,
            SigningCredentials = credentials,
            Claims = claims,
        });
    }

    /// <summary>
    /// A new RSA key under the real key's id. The verifier thus finds the published key by id and
    /// has to fail on the signature; a different id would test only the key lookup.
    /// </summary>
    private static SigningCredentials Impostor(DevelopmentKeys keys) =>
        new(new RsaSecurityKey(RSA.Create(2048)) { KeyId = keys.SigningKey.KeyId }, SecurityAlgorithms.RsaSha256);
}
