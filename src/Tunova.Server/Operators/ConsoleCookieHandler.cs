/*
 * Authenticates a request from the console's session cookie by hashing it and looking for a live
 * session row with that hash. A missing cookie gives no result, while an overlong, unknown or
 * expired one fails. On success the user ID becomes a claim under this scheme, which
 * ConsoleApi.AssetAsync reads when the token scheme has not signed the caller in.
 */
using System.Globalization;
using System.Security.Claims;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Authentication;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Tunova.Server.Auth;
using Tunova.Server.Storage;

namespace Tunova.Server.Operators;

/// <summary>
/// Signs a console request in by its session cookie, looked up by hash. It never answers a challenge itself: the token
/// scheme beside it does, with the service's JSON refusal.
/// </summary>
public sealed class ConsoleCookieHandler(
    IOptionsMonitor<AuthenticationSchemeOptions> options, ILoggerFactory logger, UrlEncoder encoder, TunovaDb db, TimeProvider time)
    : AuthenticationHandler<AuthenticationSchemeOptions>(options, logger, encoder)
{
    public const string SCHEME = "ConsoleCookie";
    public const string COOKIE = "tunova_console";

    protected override async Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        var cookie = Request.Cookies[COOKIE];
        if (string.IsNullOrEmpty(cookie)) return AuthenticateResult.NoResult();
        // Bounds the input before any hashing or database work is spent on it.
        if (cookie.Length > 128) return AuthenticateResult.Fail("The console session is malformed.");
        var hash = Tokens.Hash(cookie);
        var now = time.NowMs();
        // One-time codes share this table, so "!IsCode" keeps a code from working as a cookie. The
        // cast to a nullable makes "no row" null rather than user 0.
        var userId = await db.OperatorSessions.Where(s => s.Hash == hash && !s.IsCode && s.ExpiresAt > now).Select(s => (long?)s.UserId)
            .FirstOrDefaultAsync(Context.RequestAborted);
        if (userId == null) return AuthenticateResult.Fail("The console session has ended.");
        var identity = new ClaimsIdentity([new Claim(TokenAuthenticationHandler.USER_ID_CLAIM, userId.Value.ToString(CultureInfo.InvariantCulture))], SCHEME);
        return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SCHEME));
    }

    /// <summary>
    /// Left empty so that nothing is written over the token scheme's answer.
    /// </summary>
    protected override Task HandleChallengeAsync(AuthenticationProperties properties) => Task.CompletedTask;

    protected override Task HandleForbiddenAsync(AuthenticationProperties properties) => Task.CompletedTask;
}
