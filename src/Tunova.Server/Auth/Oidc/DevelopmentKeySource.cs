using Tunova.Server.Http;

namespace Tunova.Server.Auth.Oidc;

/// <summary>The development provider's issuer (the service's own "oidc" address) and its key, without a round trip.</summary>
public sealed class DevelopmentKeySource(DevelopmentKeys keys) : IOidcKeySource
{
    public Task<OidcKeys> GetAsync(HttpContext context, CancellationToken cancellationToken) =>
        Task.FromResult(new OidcKeys(Issuer(context), [keys.SigningKey]));

    /// <summary>The issuer: the service's base address followed by "oidc".</summary>
    public static string Issuer(HttpContext context) =>
        context.RequestServices.GetRequiredService<PublicUrls>().Base + DevelopmentProviderApi.PREFIX;
}
