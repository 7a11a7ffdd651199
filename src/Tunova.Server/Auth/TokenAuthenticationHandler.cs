/*
 * Turns the "X-Authorization" header into a principal with one claim, the player's id.
 * HandleAuthenticateAsync hashes the header, fetches the token's owner and ban state in one query,
 * and gives no result, a failure or a ticket. The two overrides share state through Context.Items
 * alone: a mark left there for a suspended player makes a later challenge answer 403 instead of
 * 401.
 */
using System.Security.Claims;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Options;
using Tunova.Server.Http;
using Tunova.Server.Storage;

namespace Tunova.Server.Auth;

/// <summary>Signs a request in by its "X-Authorization" token, looked up by hash; refusals answer 401 with a message.</summary>
public sealed class TokenAuthenticationHandler(
    IOptionsMonitor<AuthenticationSchemeOptions> options, ILoggerFactory logger, UrlEncoder encoder, TunovaDb db)
    : AuthenticationHandler<AuthenticationSchemeOptions>(options, logger, encoder)
{
    public const string SCHEME = "Token";
    public const string HEADER = "X-Authorization";
    public const string USER_ID_CLAIM = "uid";
    public const string MESSAGE_BANNED = "This account has been suspended.";

    private const string BANNED_ITEM = "tunova.banned";

    /// <summary>Every signed-in request asks this: compiled once, it skips the query's translation on each.</summary>
    private static readonly CompiledQuery<string, TokenOwner?> UserOfToken =
        new((db, hash, _) => db.AccessTokens.Where(t => t.Hash == hash)
            .Select(t => new TokenOwner(t.UserId, db.PlayerBans.Any(b => b.UserId == t.UserId))).FirstOrDefault());

    /// <summary>
    /// IsBanned is worked out inside the token query, so a ban takes effect on the next request
    /// without the token being removed.
    /// </summary>
    private sealed record TokenOwner(long UserId, bool IsBanned);

    protected override async Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        var token = Request.Headers[HEADER].ToString();
        // A missing header reads as an empty string; NoResult leaves the request anonymous, so the
        // challenge comes only where an endpoint demands a user.
        if (token.Length == 0) return AuthenticateResult.NoResult();
        // Refused before any hashing or query; Tokens.NewToken gives 43 characters (32 bytes in
        // unpadded base64), well under the limit.
        if (token.Length > 128) return AuthenticateResult.Fail("The access token is malformed.");
        var hash = Tokens.Hash(token);
        var owner = await UserOfToken.RunAsync(db, hash, Context.RequestAborted);
        if (owner == null) return AuthenticateResult.Fail("The access token is unknown.");
        if (owner.IsBanned)
        {
            // HandleChallengeAsync does not see this failure's reason, so the mark carries it
            // there.
            Context.Items[BANNED_ITEM] = true;
            return AuthenticateResult.Fail(MESSAGE_BANNED);
        }
        // Naming the scheme as authentication type is what makes the identity count as
        // authenticated.
        var identity = new ClaimsIdentity([new Claim(USER_ID_CLAIM, owner.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture))], SCHEME);
        return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SCHEME));
    }

    protected override async Task HandleChallengeAsync(AuthenticationProperties properties)
    {
        // A suspended player signing in again would get the same answer, so theirs is a refusal, not a challenge.
        if (Context.Items.ContainsKey(BANNED_ITEM))
        {
            Response.StatusCode = StatusCodes.Status403Forbidden;
            await Response.WriteAsJsonAsync(new MessageBody(MESSAGE_BANNED));
            return;
        }
        Response.StatusCode = StatusCodes.Status401Unauthorized;
        await Response.WriteAsJsonAsync(new MessageBody("Sign in again: the access token is missing or unknown."));
    }
}
