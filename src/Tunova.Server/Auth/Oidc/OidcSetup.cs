/*
 * Registers the token verifier, the account linker and one key source, then maps the matching
 * endpoints. Both methods branch on the same flag, so pass them the same options: DevelopmentKeys
 * is registered only when the development provider is in use.
 */
namespace Tunova.Server.Auth.Oidc;

/// <summary>Wires "google" sign-in: the configured provider's keys, or the development provider when none is configured.</summary>
public static class OidcSetup
{
    public static IServiceCollection AddOidc(this IServiceCollection services, ServerOptions options)
    {
        if (options.Google.UsesDevelopmentProvider)
        {
            services.AddSingleton<DevelopmentKeys>();
            services.AddSingleton<IOidcKeySource, DevelopmentKeySource>();
        }
        else
        {
            services.AddSingleton<IOidcKeySource, DiscoveredKeySource>();
        }
        services.AddScoped<IdTokenVerifier>();
        services.AddScoped<ProviderAccounts>();
        return services;
    }

    public static void MapOidc(this IEndpointRouteBuilder app, ServerOptions options)
    {
        if (options.Google.UsesDevelopmentProvider) app.MapDevelopmentProvider();
        app.MapLinkedAccounts();
    }
}
