using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;

namespace Tunova.Server.Auth.Oidc;

/// <summary>
/// Checks an ID token of the configured provider: its signature against the provider's keys, its issuer, audience
/// (the game's client) and lifetime, and a nonce that no earlier sign-in used. A token passes once.
/// </summary>
public sealed class IdTokenVerifier(IOidcKeySource keys, IOptions<ServerOptions> options, TunovaDb db, Writer writer, TimeProvider time, ILogger<IdTokenVerifier> logger)
{
    public const int MAX_TOKEN_LENGTH = 8192;
    public const string MESSAGE_REFUSED = "The sign-in was refused; please sign in again.";
    public const string MESSAGE_UNREACHABLE = "The sign-in provider cannot be reached; please try again later.";

    /// <summary>Lateness of clocks allowed around the token's lifetime.</summary>
    public static readonly TimeSpan CLOCK_SKEW = TimeSpan.FromMinutes(1);

    private static readonly JsonWebTokenHandler handler = new() { MapInboundClaims = false };

    /// <summary>The provider's account of a token that passed, or the refusal for the player.</summary>
    public sealed record Outcome(string? Subject, string? Refusal, bool Unreachable = false);

    /// <param name="refusal">
    /// Asked with the token's subject before the token is spent: a refusal it answers leaves the token unspent, so
    /// that the same request sent again is refused the same way.
    /// </param>
    public async Task<Outcome> VerifyAsync(string idToken, HttpContext context, CancellationToken cancellationToken, Func<string, Task<string?>>? refusal = null)
    {
        if (!options.Value.Google.IsConfigured) return new Outcome(null, AuthApi.MESSAGE_PROVIDER_UNAVAILABLE);
        if (idToken.Length is 0 or > MAX_TOKEN_LENGTH) return new Outcome(null, MESSAGE_REFUSED);
        OidcKeys provider;
        try
        {
            provider = await keys.GetAsync(context, cancellationToken);
        }
        catch (OidcUnreachableException e)
        {
            logger.LogWarning("sign-in provider unreachable: {Reason}", e.InnerException?.Message ?? e.Message);
            return new Outcome(null, MESSAGE_UNREACHABLE, Unreachable: true);
        }

        var result = await handler.ValidateTokenAsync(idToken, new TokenValidationParameters
        {
            ValidIssuer = provider.Issuer,
            ValidAudience = options.Value.Google.ClientId,
            IssuerSigningKeys = provider.SigningKeys,
            RequireSignedTokens = true,
            RequireExpirationTime = true,
            ValidateLifetime = true,
            ClockSkew = CLOCK_SKEW,
            LifetimeValidator = (notBefore, expires, _, _) => Lifetime(notBefore, expires),
            ValidAlgorithms = [SecurityAlgorithms.RsaSha256, SecurityAlgorithms.RsaSha384, SecurityAlgorithms.RsaSha512, SecurityAlgorithms.EcdsaSha256],
        });
        if (!result.IsValid || result.SecurityToken is not JsonWebToken token)
        {
            // The reason names the failed check (issuer, audience, lifetime, signature), never the token.
            logger.LogInformation("ID token refused: {Reason}", result.Exception?.GetType().Name ?? "invalid");
            return new Outcome(null, MESSAGE_REFUSED);
        }

        var subject = token.Subject;
        if (string.IsNullOrEmpty(subject) || !token.TryGetPayloadValue<string>("nonce", out var nonce) || string.IsNullOrEmpty(nonce))
        {
            logger.LogInformation("ID token refused: no subject or nonce");
            return new Outcome(null, MESSAGE_REFUSED);
        }

        if (refusal != null && await refusal(subject) is { } refused) return new Outcome(null, refused);
        if (!await ConsumeNonceAsync(provider.Issuer, nonce, token.ValidTo, cancellationToken))
        {
            logger.LogInformation("ID token refused: its nonce was used before");
            return new Outcome(null, MESSAGE_REFUSED);
        }

        return new Outcome(subject, null);
    }

    private bool Lifetime(DateTime? notBefore, DateTime? expires)
    {
        var now = time.GetUtcNow().UtcDateTime;
        return expires is { } end && now <= end + CLOCK_SKEW && (notBefore is not { } start || now >= start - CLOCK_SKEW);
    }

    /// <summary>Records the nonce; false when it was recorded before (the primary key decides between racing requests).</summary>
    private async Task<bool> ConsumeNonceAsync(string issuer, string nonce, DateTime expires, CancellationToken cancellationToken)
    {
        var now = time.NowMs();
        var hash = Tokens.Hash(issuer + "\n" + nonce);
        var until = new DateTimeOffset(expires, TimeSpan.Zero).ToUnixTimeMilliseconds() + (long)CLOCK_SKEW.TotalMilliseconds;
        var recorded = await writer.RunAsync(db, async write =>
        {
            await write.ExecuteAsync($"""DELETE FROM "UsedSignInNonces" WHERE "ExpiresAt" < {now}""");
            return await write.ExecuteAsync($"""
                INSERT INTO "UsedSignInNonces" ("Hash", "ExpiresAt") VALUES ({hash}, {until}) ON CONFLICT ("Hash") DO NOTHING
                """);
        }, cancellationToken);
        return recorded == 1;
    }
}
