using Microsoft.Extensions.Options;

namespace Tunova.Server.Auth.Oidc;

/// <summary>The development provider's issuer (fixed by its settings) and its key, without a round trip.</summary>
public sealed class DevelopmentKeySource(DevelopmentKeys keys, IOptions<ServerOptions> options) : IOidcKeySource
{
    public Task<OidcKeys> GetAsync(HttpContext context, CancellationToken cancellationToken) =>
        Task.FromResult(new OidcKeys(options.Value.Google.DevelopmentIssuer, [keys.SigningKey]));
}
