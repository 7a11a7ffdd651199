using System.Net;
using System.Security.Claims;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using Tunova.Server.Http;

namespace Tunova.Server.Auth.Oidc;

/// <summary>
/// A small OpenID Connect provider for development and offline play under "oidc/": discovery, its key set, a sign-in
/// page that lets the player pick one of a few development accounts, and the code exchange with PKCE (S256). It only
/// redirects to loopback addresses, as a desktop app's redirect is, and answers callers on this computer only, never
/// through a proxy. Mapped only when the service is set to be its own development provider. Its issuer is a setting:
/// the address a request came to (its Host) names only where the page and the token exchange are.
/// Codes are short-lived signed tokens, so it keeps no state between requests.
/// </summary>
public static class DevelopmentProviderApi
{
    /// <summary>
    /// Also the tail of the issuer that DevelopmentKeySource.Issuer builds, so changing it moves
    /// the routes and the issuer together.
    /// </summary>
    public const string PREFIX = "oidc";

    /// <summary>Seconds an ID token of this provider lives.</summary>
    public const int ID_TOKEN_SECONDS = 600;

    private const int CODE_SECONDS = 120;
    /// <summary>
    /// Keeps the two kinds of token apart although one key signs both: an ID token has the client
    /// identifier as its audience, so TokenAsync does not take it for a code.
    /// </summary>
    private const string CODE_AUDIENCE = "tunova-development-code";

    /// <summary>The accounts the sign-in page offers: subject and display name.</summary>
    public static readonly IReadOnlyList<(string Subject, string Name)> ACCOUNTS =
    [
        ("dev-player-1", "Development player 1"),
        ("dev-player-2", "Development player 2"),
        ("dev-player-3", "Development player 3"),
    ];

    /// <summary>
    /// Claims keep the names they have in the token, which TokenAsync relies on when it looks up
    /// "sub" and "name".
    /// </summary>
    private static readonly JsonWebTokenHandler handler = new() { MapInboundClaims = false };

    /// <summary>The sign-in request's parameters, carried from the page to its answer.</summary>
    private static readonly string[] AUTHORIZE_FIELDS = ["client_id", "redirect_uri", "state", "nonce", "code_challenge"];

    public static void MapDevelopmentProvider(this IEndpointRouteBuilder app)
    {
        // Anybody who reaches these pages may sign in as a development account, so they answer this computer only.
        var group = app.MapGroup(PREFIX).AddEndpointFilter(async (context, next) =>
            IsThisComputer(context.HttpContext) ? await next(context) : TypedResults.NotFound(new MessageBody("Not found.")));
        group.MapGet(".well-known/openid-configuration", (HttpContext context, PublicUrls urls, IOptions<ServerOptions> options) =>
        {
            var here = urls.Base + PREFIX;
            return TypedResults.Json(new Dictionary<string, object>
            {
                ["issuer"] = options.Value.Google.DevelopmentIssuer,
                ["authorization_endpoint"] = here + "/authorize",
                ["token_endpoint"] = here + "/token",
                ["jwks_uri"] = here + "/jwks",
                ["response_types_supported"] = new[] { "code" },
                ["subject_types_supported"] = new[] { "public" },
                ["id_token_signing_alg_values_supported"] = new[] { SecurityAlgorithms.RsaSha256 },
                ["code_challenge_methods_supported"] = new[] { "S256" },
                ["scopes_supported"] = new[] { "openid", "email", "profile" },
            });
        });
        group.MapGet("jwks", (DevelopmentKeys keys) => TypedResults.Json(new Dictionary<string, object>
        {
            ["keys"] = new[]
            {
                new Dictionary<string, string>
                {
                    ["kty"] = keys.PublicJwk.Kty,
                    ["use"] = keys.PublicJwk.Use,
                    ["alg"] = keys.PublicJwk.Alg,
                    ["kid"] = keys.PublicJwk.Kid,
                    ["n"] = keys.PublicJwk.N,
                    ["e"] = keys.PublicJwk.E,
                },
            },
        }));
        group.MapGet("authorize", Authorize);
        group.MapPost("authorize", AnswerAsync).DisableAntiforgery();
        group.MapPost("token", TokenAsync).DisableAntiforgery();
    }

    /// <summary>The sign-in page: one button per development account and a cancel button, each posting the request back.</summary>
    private static IResult Authorize(HttpRequest request, IOptions<ServerOptions> options)
    {
        var query = request.Query;
        if (Check(query["response_type"], query["client_id"], query["redirect_uri"], query["code_challenge"], query["code_challenge_method"], options.Value) is { } refusal)
            return TypedResults.BadRequest(new MessageBody(refusal));

        // The values come from the query, so they are encoded before they enter an attribute. A
        // missing parameter becomes an empty value, which matters for "state" and "nonce", as
        // Check does not look at them.
        var hidden = string.Concat(AUTHORIZE_FIELDS.Select(f =>
            $"<input type=\"hidden\" name=\"{f}\" value=\"{WebUtility.HtmlEncode(query[f].ToString())}\">"));
        // A browser submits only the button that was pressed, so the answer holds either "account"
        // or "cancel".
        var buttons = string.Concat(ACCOUNTS.Select(a =>
            $"<p><button name=\"account\" value=\"{WebUtility.HtmlEncode(a.Subject)}\">{WebUtility.HtmlEncode(a.Name)}</button></p>"));
        var html = "<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>Sign in (development)</title>"
            + "<style>body{background:#121218;color:#e8e8f0;font-family:sans-serif;margin:24px}button{font-size:18px;padding:8px 16px}</style></head>"
            + "<body><h1>Sign in to Tunova</h1><p>A development provider: choose an account.</p>"
            + $"<form method=\"post\" action=\"authorize\">{hidden}{buttons}<p><button name=\"cancel\" value=\"1\">Cancel</button></p></form></body></html>";
        return TypedResults.Text(html, "text/html; charset=utf-8");
    }

    /// <summary>The page's answer: back to the game's loopback address with a code, or with "access_denied" when cancelled.</summary>
    private static async Task<IResult> AnswerAsync(HttpRequest request, DevelopmentKeys keys, IOptions<ServerOptions> options, TimeProvider time, CancellationToken cancellationToken)
    {
        if (!request.HasFormContentType) return TypedResults.BadRequest(new MessageBody("The request must be a form."));
        var form = await request.ReadFormAsync(cancellationToken);
        var redirect = form["redirect_uri"].ToString();
        if (Check("code", form["client_id"], redirect, form["code_challenge"], "S256", options.Value) is { } refusal)
            return TypedResults.BadRequest(new MessageBody(refusal));
        var state = Uri.EscapeDataString(form["state"].ToString());
        var separator = redirect.Contains('?', StringComparison.Ordinal) ? "&" : "?";
        if (form.ContainsKey("cancel")) return TypedResults.Redirect($"{redirect}{separator}error=access_denied&state={state}");

        var account = ACCOUNTS.FirstOrDefault(a => a.Subject == form["account"].ToString());
        if (account.Subject == null) return TypedResults.BadRequest(new MessageBody("Choose one of the accounts."));
        var code = handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = options.Value.Google.DevelopmentIssuer,
            Audience = CODE_AUDIENCE,
            Expires = time.GetUtcNow().UtcDateTime.AddSeconds(CODE_SECONDS),
            IssuedAt = time.GetUtcNow().UtcDateTime,
            NotBefore = time.GetUtcNow().UtcDateTime,
            SigningCredentials = keys.Credentials,
            Claims = new Dictionary<string, object>
            {
                ["sub"] = account.Subject,
                ["name"] = account.Name,
                ["client_id"] = form["client_id"].ToString(),
                ["redirect_uri"] = redirect,
                ["nonce"] = form["nonce"].ToString(),
                ["code_challenge"] = form["code_challenge"].ToString(),
            },
        });
        return TypedResults.Redirect($"{redirect}{separator}code={Uri.EscapeDataString(code)}&state={state}");
    }

    /// <summary>The code exchange: the code of this provider, for the same client and redirect, with the verifier of its challenge.</summary>
    private static async Task<IResult> TokenAsync(HttpRequest request, DevelopmentKeys keys, IOptions<ServerOptions> options, TimeProvider time, CancellationToken cancellationToken)
    {
        if (!request.HasFormContentType) return Error("invalid_request");
        var form = await request.ReadFormAsync(cancellationToken);
        if (form["grant_type"] != "authorization_code") return Error("unsupported_grant_type");
        var issuer = options.Value.Google.DevelopmentIssuer;
        var checkedCode = await handler.ValidateTokenAsync(form["code"].ToString(), new TokenValidationParameters
        {
            ValidIssuer = issuer,
            ValidAudience = CODE_AUDIENCE,
            IssuerSigningKey = keys.SigningKey,
            ClockSkew = TimeSpan.Zero,
            LifetimeValidator = (_, expires, _, _) => expires > time.GetUtcNow().UtcDateTime,
        });
        if (!checkedCode.IsValid) return Error("invalid_grant");
        var claims = checkedCode.Claims;
        string Claim(string name) => claims.TryGetValue(name, out var value) ? value?.ToString() ?? "" : "";
        var verifier = form["code_verifier"].ToString();
        var challenge = Base64UrlEncoder.Encode(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));
        if (verifier.Length < 43 || !CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(challenge), Encoding.ASCII.GetBytes(Claim("code_challenge")))
            || form["client_id"] != Claim("client_id") || form["redirect_uri"] != Claim("redirect_uri"))
            return Error("invalid_grant");

        var now = time.GetUtcNow().UtcDateTime;
        var idToken = handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = issuer,
            Audience = Claim("client_id"),
            IssuedAt = now,
            NotBefore = now,
            Expires = now.AddSeconds(ID_TOKEN_SECONDS),
            SigningCredentials = keys.Credentials,
            Subject = new ClaimsIdentity([new Claim("sub", Claim("sub")), new Claim("name", Claim("name"))]),
            Claims = new Dictionary<string, object> { ["nonce"] = Claim("nonce") },
        });
        return TypedResults.Json(new Dictionary<string, object>
        {
            ["id_token"] = idToken,
            ["access_token"] = Tokens.NewToken(),
            ["token_type"] = "Bearer",
            ["expires_in"] = ID_TOKEN_SECONDS,
        });
    }

    /// <summary>
    /// A caller on this computer that came straight here. A forwarded header left after the trusted proxies' were read
    /// means a proxy this service does not know passed the request on, from anywhere.
    /// </summary>
    private static bool IsThisComputer(HttpContext context) =>
        context.Connection.RemoteIpAddress is { } address && IPAddress.IsLoopback(address)
        && !context.Request.Headers.ContainsKey("X-Forwarded-For") && !context.Request.Headers.ContainsKey("Forwarded");

    /// <summary>Null when a sign-in request may go on; else why not.</summary>
    private static string? Check(string? responseType, string? clientId, string? redirect, string? challenge, string? method, ServerOptions options)
    {
        if (responseType != "code") return "Only the code flow is offered.";
        if (clientId != options.Google.ClientId) return "Unknown client.";
        // A missing redirect fails to parse and is refused here. The port is left open, so a
        // desktop app can listen on any free one; https and addresses with a user part are
        // refused.
        if (!Uri.TryCreate(redirect, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp || !uri.IsLoopback || uri.UserInfo.Length > 0)
            return "The redirect must be an http address on this computer's loopback.";
        if (string.IsNullOrEmpty(challenge) || method != "S256") return "A PKCE challenge (S256) is required.";
        return null;
    }

    /// <summary>
    /// Uses the "error" member OAuth clients expect from a token endpoint, unlike the MessageBody
    /// answers of the sign-in page.
    /// </summary>
    private static JsonHttpResult<Dictionary<string, string>> Error(string error) =>
        TypedResults.Json(new Dictionary<string, string> { ["error"] = error }, statusCode: StatusCodes.Status400BadRequest);
}
