using Microsoft.IdentityModel.Tokens;

namespace Tunova.Server.Auth.Oidc;

/// <summary>What an ID token is checked against: the provider's issuer and its signing keys.</summary>
public sealed record OidcKeys(string Issuer, IReadOnlyList<SecurityKey> SigningKeys);

/// <summary>Where the issuer and keys of the configured provider come from.</summary>
public interface IOidcKeySource
{
    /// <summary>The issuer and keys; throws <see cref="OidcUnreachableException"/> when the provider cannot be asked.</summary>
    Task<OidcKeys> GetAsync(HttpContext context, CancellationToken cancellationToken);
}

/// <summary>The provider's discovery document or keys could not be fetched.</summary>
public sealed class OidcUnreachableException(string message, Exception? inner = null) : Exception(message, inner);
