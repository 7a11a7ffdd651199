namespace Tunova.Server.Auth.Oidc;

/// <summary>
/// The OpenID Connect provider behind "google" sign-in ("Tunova:Google:…"). Without an <see cref="Authority"/> the
/// service runs its own development provider under "oidc/"; with one, that provider is neither mapped nor trusted.
/// </summary>
public sealed class OidcOptions
{
    /// <summary>The provider's issuer address (its discovery document is below it); empty for the development provider.</summary>
    public string Authority { get; set; } = "";

    /// <summary>The game's client identifier at the provider: the audience every ID token must carry.</summary>
    public string ClientId { get; set; } = DEVELOPMENT_CLIENT_ID;

    /// <summary>The client identifier of a development set-up that configures none.</summary>
    public const string DEVELOPMENT_CLIENT_ID = "tunova-development-client";

    public bool UsesDevelopmentProvider => Authority.Length == 0;
}
