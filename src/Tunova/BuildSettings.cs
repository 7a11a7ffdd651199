using System.Reflection;

namespace Tunova;

/// <summary>
/// What a build is configured with: service addresses, analytics keys, sign-in and advert
/// identifiers, page addresses. The desktop app fills it from appsettings.json (overridable by
/// environment and command line) and assigns <see cref="Current"/> once at start-up; none of
/// these values is written into the code.
/// </summary>
public sealed record BuildSettings
{
    /// <summary>The settings in force; set by the composition root before the first screen loads.</summary>
    public static BuildSettings Current { get => GameServices.Current.Settings; set => GameServices.Current.Settings = value; }

    /// <summary>The production service's base address, ending in "/"; the start value of every endpoint address.</summary>
    public string ProductionServerUrl { get; init; } = "";

    /// <summary>The test service's base address, ending in "/"; analytics picks its key by comparing with it.</summary>
    public string TestServerUrl { get; init; } = "";

    /// <summary>The analytics key (32 hexadecimal digits) used with every server but the test server.</summary>
    public string AnalyticsKey { get; init; } = "";

    /// <summary>The analytics key used when the service is the test server.</summary>
    public string AnalyticsTestKey { get; init; } = "";

    /// <summary>The OAuth web client identifier of the Google sign-in project.</summary>
    public string GoogleWebClientId { get; init; } = "";

    /// <summary>
    /// The OpenID Connect provider behind "Sign in with Google" on the desktop: its issuer address, absolute, or
    /// relative to the service ("oidc", the service's development provider).
    /// </summary>
    public string GoogleAuthority { get; init; } = "";

    /// <summary>The video-advert network's game identifier (seven digits).</summary>
    public string AdGameId { get; init; } = "";

    public string AdUnitInterstitial { get; init; } = "";

    public string AdUnitRewarded { get; init; } = "";

    public string AdUnitBanner { get; init; } = "";

    /// <summary>The policy document, shown in the in-app web view.</summary>
    public string PolicyUrl { get; init; } = "";

    /// <summary>The terms of service, opened from the policy screen.</summary>
    public string TermsUrl { get; init; } = "";

    /// <summary>The privacy policy, opened from the policy screen.</summary>
    public string PrivacyUrl { get; init; } = "";

    /// <summary>The players' forum, opened in the external browser; empty when there is none, and the settings offer none.</summary>
    public string ForumUrl { get; init; } = "";

    public string SupportMail { get; init; } = "";

    /// <summary>The game's page in the platform's app store, opened by the version gate.</summary>
    public string StorePageUrl { get; init; } = "";

    /// <summary>The wallet event's information page, opened in the external browser.</summary>
    public string EventInfoUrl { get; init; } = "";

    /// <summary>Where a "notice" banner without an address of its own points.</summary>
    public string DefaultNoticeUrl { get; init; } = "";

    /// <summary>The application's version name, sent as "X-Version"; by default the assembly's informational version.</summary>
    public string VersionName { get; init; } = DefaultVersionName();

    /// <summary>A development build: reports itself as "android" and skips the Google sign-out, as the editor build does.</summary>
    public bool DevelopmentBuild { get; init; }

    private static string DefaultVersionName()
    {
        var version = typeof(BuildSettings).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";
        var plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? version : version[..plus];
    }
}
