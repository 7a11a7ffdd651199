namespace Tunova.Server.Auth.Oidc;

/// <summary>Wires "google" sign-in: the configured provider's keys, or the development provider when asked for.</summary>
public static class OidcSetup
{
    public static IServiceCollection AddOidc(this IServiceCollection services, ServerOptions options)
    {
        if (options.Google.DevelopmentProvider)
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

    /// <summary>Says at start whom "google" sign-in trusts, so that a deployment sees it is not a development provider.</summary>
    public static void LogProvider(ILogger logger, ServerOptions options)
    {
        if (options.Google.DevelopmentProvider)
            logger.LogInformation("Sign-in: this service is its own development provider (issuer {Issuer}), for callers on this computer only", options.Google.DevelopmentIssuer);
        else if (options.Google.Authority.Length > 0)
            logger.LogInformation("Sign-in: ID tokens of {Authority}; the development provider is off", options.Google.Authority);
        else
            logger.LogInformation("Sign-in: no provider (Tunova:Google:Authority) and not a development provider (Tunova:Google:DevelopmentProvider); \"google\" sign-in is refused");
    }

    public static void MapOidc(this IEndpointRouteBuilder app, ServerOptions options)
    {
        if (options.Google.DevelopmentProvider) app.MapDevelopmentProvider();
        app.MapLinkedAccounts();
    }
}
