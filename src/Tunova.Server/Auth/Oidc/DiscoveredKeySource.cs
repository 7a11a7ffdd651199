using Microsoft.Extensions.Options;
using Microsoft.IdentityModel.Protocols;
using Microsoft.IdentityModel.Protocols.OpenIdConnect;

namespace Tunova.Server.Auth.Oidc;

/// <summary>
/// A real provider's issuer and keys from its discovery document and key set (JWKS), fetched on first use and kept
/// and refreshed by the framework's configuration manager. Plain http is accepted only on loopback.
/// </summary>
public sealed class DiscoveredKeySource : IOidcKeySource
{
    private readonly ConfigurationManager<OpenIdConnectConfiguration> manager;

    public DiscoveredKeySource(IOptions<ServerOptions> options)
    {
        var authority = options.Value.Google.Authority.TrimEnd('/');
        var loopback = Uri.TryCreate(authority, UriKind.Absolute, out var uri) && uri.IsLoopback;
        manager = new ConfigurationManager<OpenIdConnectConfiguration>(
            authority + "/.well-known/openid-configuration",
            new OpenIdConnectConfigurationRetriever(),
            new HttpDocumentRetriever { RequireHttps = !loopback });
    }

    public async Task<OidcKeys> GetAsync(HttpContext context, CancellationToken cancellationToken)
    {
        try
        {
            var configuration = await manager.GetConfigurationAsync(cancellationToken);
            return new OidcKeys(configuration.Issuer, configuration.SigningKeys.ToList());
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            throw new OidcUnreachableException("The sign-in provider's keys could not be fetched.", e);
        }
    }
}
