namespace Tunova.Server.Auth.Oidc;

/// <summary>
/// The OpenID Connect provider behind "google" sign-in ("Tunova:Google:…"): a real one at <see cref="Authority"/>, or
/// the service's own development provider under "oidc/" when <see cref="DevelopmentProvider"/> says so. With neither,
/// "google" sign-in is refused; the development provider is never mapped nor trusted unless it is asked for.
/// </summary>
public sealed class OidcOptions
{
    /// <summary>The provider's issuer address (its discovery document is below it); empty for none.</summary>
    public string Authority { get; set; } = "";

    /// <summary>Be the development provider: a service on this computer only, such as the desktop game's embedded one.</summary>
    public bool DevelopmentProvider { get; set; }

    /// <summary>The development provider's issuer, the same for every instance and whatever address a request came to.</summary>
    public string DevelopmentIssuer { get; set; } = DEVELOPMENT_ISSUER;

    public const string DEVELOPMENT_ISSUER = "tunova-development-provider";

    /// <summary>The game's client identifier at the provider: the audience every ID token must carry.</summary>
    public string ClientId { get; set; } = DEVELOPMENT_CLIENT_ID;

    /// <summary>The client identifier of a development set-up that configures none.</summary>
    public const string DEVELOPMENT_CLIENT_ID = "tunova-development-client";

    /// <summary>Whether "google" sign-in can be checked at all.</summary>
    public bool IsConfigured => Authority.Length > 0 || DevelopmentProvider;
}
