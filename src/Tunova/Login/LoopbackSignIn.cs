/*
 * Runs one browser sign-in from start to finish and returns the ID token. RunAsync reads the
 * provider's endpoints, opens a loopback listener, sends the browser to the authorization page,
 * waits for the matching redirect and trades its code for the token. The state, nonce and verifier
 * made at the start tie those steps together: the state picks the redirect, the verifier goes with
 * the exchange and the nonce is compared with the returned token. Provider failures surface as
 * GoogleSignInException, while the player's refusal, the caller's cancellation and the browser
 * time limit surface as OperationCanceledException.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Web;
using Tunova.UI;
using Tunova.Web;

namespace Tunova.Login;

/// <summary>
/// An OpenID Connect sign-in the way a desktop app does it: the provider's page in the system browser, the answer
/// caught on a loopback address of this computer, the code exchanged with PKCE (S256) for the ID token, whose nonce
/// must be the one this sign-in sent. The service checks the token's signature, issuer, audience and lifetime. Runs off
/// the frame thread; it ends cancelled when the player cancels on the provider's page.
/// </summary>
public static class LoopbackSignIn
{
    /// <summary>The provider status of a sign-in whose provider could not be reached.</summary>
    public const string UNREACHABLE = "UNREACHABLE";

    /// <summary>How long the browser may take before the sign-in gives up.</summary>
    public static readonly TimeSpan WAIT_FOR_BROWSER = TimeSpan.FromMinutes(3);

    /// <summary>
    /// Limits the discovery and the code exchange separately, each including the reading of its
    /// body.
    /// </summary>
    private static readonly TimeSpan REQUEST_TIMEOUT = TimeSpan.FromSeconds(10);

    /// <param name="authority">The provider's issuer address; its discovery document is below it.</param>
    /// <param name="clientId">The game's client identifier at the provider.</param>
    /// <param name="browser">Opens the provider's page.</param>
    public static async Task<string> RunAsync(Uri authority, string clientId, IBrowserLauncher browser, CancellationToken cancellationToken)
    {
        // Discovery comes first, so an unreachable provider fails before a port is opened or the
        // browser appears.
        var discovery = await DiscoverAsync(authority, cancellationToken);
        var state = RandomText();
        var nonce = RandomText();
        var verifier = RandomText();
        // The browser carries only this hash; the verifier itself is first sent in the exchange,
        // where the provider can hash it and compare.
        var challenge = Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));

        // The listener must be running before the browser opens, or a quick redirect would find
        // nobody on the port. Disposing it on every way out releases the port.
        using var listener = StartListener(out var redirect);
        // The collection returned by ParseQueryString URL-encodes its pairs in ToString, which the
        // concatenation below relies on; a plain NameValueCollection would not.
        var query = HttpUtility.ParseQueryString("");
        query["response_type"] = "code";
        query["client_id"] = clientId;
        query["redirect_uri"] = redirect;
        query["scope"] = "openid email profile";
        query["state"] = state;
        query["nonce"] = nonce;
        query["code_challenge"] = challenge;
        query["code_challenge_method"] = "S256";
        // An endpoint that already has a query, such as "/auth?x=1", is continued with "&" instead
        // of a second "?".
        var separator = discovery.Authorize.Contains('?', StringComparison.Ordinal) ? "&" : "?";
        browser.Open(new Uri(discovery.Authorize + separator + query));

        // The three minutes cover only the wait for the browser; the exchange below uses the
        // caller's token, so time spent on the page does not count against it.
        using var wait = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        wait.CancelAfter(WAIT_FOR_BROWSER);
        var answer = await WaitForAnswerAsync(listener, state, wait.Token);
        if (answer["error"] is { } error)
        {
            // Throwing OperationCanceledException makes the task end cancelled rather than
            // faulted, which is how LoginHelper tells a player who backed out from a provider
            // error.
            if (error == "access_denied")
            {
                throw new OperationCanceledException("the player cancelled the sign-in");
            }
            throw new GoogleSignInException(error, "the provider refused the sign-in");
        }

        // The redirect address must be the same text that was sent to the authorization page,
        // since the provider compares the two.
        var idToken = await ExchangeAsync(discovery.Token, answer["code"] ?? "", redirect, clientId, verifier, cancellationToken);
        // An unreadable token or one without a nonce gives null, which also differs and is
        // rejected here.
        if (NonceOf(idToken) != nonce)
        {
            throw new GoogleSignInException("NONCE", "the ID token was not issued for this sign-in");
        }
        return idToken;
    }

    private sealed record Discovery(string Authorize, string Token);

    private static async Task<Discovery> DiscoverAsync(Uri authority, CancellationToken cancellationToken)
    {
        var address = new Uri(authority.AbsoluteUri.TrimEnd('/') + "/.well-known/openid-configuration");
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
            timeout.CancelAfter(REQUEST_TIMEOUT);
            using var answer = await WebApiTransfer.Client.GetAsync(address, timeout.Token);
            answer.EnsureSuccessStatusCode();
            using var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync(timeout.Token));
            // A missing property throws KeyNotFoundException, a value that is not a string
            // InvalidOperationException and a JSON null the JsonException here; the catch below
            // turns all three into UNREACHABLE.
            return new Discovery(
                json.RootElement.GetProperty("authorization_endpoint").GetString() ?? throw new JsonException("no authorization endpoint"),
                json.RootElement.GetProperty("token_endpoint").GetString() ?? throw new JsonException("no token endpoint"));
        }
        catch (Exception e) when (e is HttpRequestException or JsonException or KeyNotFoundException or InvalidOperationException
            || (e is OperationCanceledException && !cancellationToken.IsCancellationRequested))
        {
            // The request's own timeout lands here too, because the caller's token is then not
            // cancelled. A cancellation by the caller passes the filter and stays a cancellation.
            throw new GoogleSignInException(UNREACHABLE, "the sign-in provider cannot be reached: " + e.GetType().Name);
        }
    }

    /// <summary>A listener on a free port of 127.0.0.1; <paramref name="redirect"/> is its address.</summary>
    private static HttpListener StartListener(out string redirect)
    {
        // Port 0 lets the system pick a free port. HttpListener needs a concrete number in its
        // prefix, so the probe learns one and must stop before the listener can bind it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        // The trailing slash is required: HttpListener rejects a prefix without it.
        redirect = $"http://127.0.0.1:{port}/";
        var listener = new HttpListener();
        listener.Prefixes.Add(redirect);
        listener.Start();
        return listener;
    }

    /// <summary>The provider's redirect with this sign-in's state; anything else that reaches the port is turned away.</summary>
    private static async Task<System.Collections.Specialized.NameValueCollection> WaitForAnswerAsync(HttpListener listener, string state, CancellationToken cancellationToken)
    {
        // GetContextAsync takes no cancellation token, so cancelling stops the listener, which
        // makes the pending call throw.
        using var stop = cancellationToken.Register(listener.Stop);
        while (true)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
                // Turns the error caused by that stop into a cancellation; a listener failure with
                // no cancellation behind it is rethrown as it is.
                cancellationToken.ThrowIfCancellationRequested();
                throw;
            }
            var query = context.Request.QueryString;
            // A browser may also ask for things like /favicon.ico. Such a request, or one with
            // another state, gets a 404 and the loop keeps waiting.
            var ours = query["state"] == state && (query["code"] != null || query["error"] != null);
            await ReplyAsync(context.Response, ours ? (query["error"] == null ? 200 : 400) : 404, ours
                ? (query["error"] == null ? "You are signed in. You can close this page and return to Tunova." : "The sign-in was cancelled. You can close this page and return to Tunova.")
                : "Nothing here.");
            if (ours)
            {
                return query;
            }
        }
    }

    private static async Task ReplyAsync(HttpListenerResponse response, int status, string text)
    {
        var body = Encoding.UTF8.GetBytes($"<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>Tunova</title></head><body><p>{WebUtility.HtmlEncode(text)}</p></body></html>");
        response.StatusCode = status;
        response.ContentType = "text/html; charset=utf-8";
        // The length counts UTF-8 bytes, not characters, and has to be set before the body is
        // written.
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body);
        response.Close();
    }

    private static async Task<string> ExchangeAsync(string tokenEndpoint, string code, string redirect, string clientId, string verifier, CancellationToken cancellationToken)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(REQUEST_TIMEOUT);
        try
        {
            using var answer = await WebApiTransfer.Client.PostAsync(tokenEndpoint, new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["grant_type"] = "authorization_code",
                ["code"] = code,
                ["redirect_uri"] = redirect,
                ["client_id"] = clientId,
                ["code_verifier"] = verifier,
            }), timeout.Token);
            // The body is parsed before the status is checked because a refusal also carries JSON,
            // whose "error" becomes the exception's status. A body that is not JSON ends as
            // UNREACHABLE.
            using var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync(timeout.Token));
            if (!answer.IsSuccessStatusCode)
            {
                // This exception is not among the types caught below, so the provider's own code
                // reaches the caller; "error" stands in when none was given.
                throw new GoogleSignInException(json.RootElement.TryGetProperty("error", out var error) ? error.GetString() ?? "error" : "error", "the code exchange was refused");
            }
            return json.RootElement.GetProperty("id_token").GetString() ?? throw new JsonException("no ID token");
        }
        catch (Exception e) when (e is HttpRequestException or JsonException or KeyNotFoundException
            || (e is OperationCanceledException && !cancellationToken.IsCancellationRequested))
        {
            throw new GoogleSignInException(UNREACHABLE, "the code exchange failed: " + e.GetType().Name);
        }
    }

    /// <summary>The "nonce" of the token's payload, read without checking the signature (the service checks it).</summary>
    private static string? NonceOf(string idToken)
    {
        // A signed token in compact form is header.payload.signature, so any other count of parts
        // is not readable here.
        var parts = idToken.Split('.');
        if (parts.Length != 3)
        {
            return null;
        }
        try
        {
            var payload = parts[1].Replace('-', '+').Replace('_', '/');
            // Base64Url text has no padding, but FromBase64String needs a length divisible by
            // four: 22 characters get (4 - 2) % 4 = 2 signs, and 24 get (4 - 0) % 4 = 0.
            payload = payload.PadRight(payload.Length + (4 - payload.Length % 4) % 4, '=');
            using var json = JsonDocument.Parse(Convert.FromBase64String(payload));
            return json.RootElement.TryGetProperty("nonce", out var nonce) ? nonce.GetString() : null;
        }
        catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// 32 bytes become 44 Base64 characters, 43 once the "=" is trimmed, which is the shortest
    /// verifier PKCE allows.
    /// </summary>
    private static string RandomText() => Base64Url(RandomNumberGenerator.GetBytes(32));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
