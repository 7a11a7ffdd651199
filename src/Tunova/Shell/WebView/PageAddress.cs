using Tunova.Web.Api;

namespace Tunova.UI;

/// <summary>
/// The addresses of the pages the game shows: resolved against the service, checked to be pages of the service or
/// of the configured page addresses, and shortened for the eye and the log (the query may carry a one-time code).
/// </summary>
public static class PageAddress
{
    /// <summary>
    /// The absolute address of <paramref name="address"/>: as it stands when absolute, else relative to the service's
    /// base address; null when it cannot be read as an address.
    /// </summary>
    public static Uri? Resolve(string address)
    {
        if (Uri.TryCreate(WebApi.API_PREFIX, UriKind.Absolute, out var service) && Uri.TryCreate(service, address, out var resolved))
        {
            return resolved;
        }
        return Uri.TryCreate(address, UriKind.Absolute, out var absolute) ? absolute : null;
    }

    /// <summary>Whether <paramref name="address"/> is a web address (http or https) on the service's host or on the host of a configured page.</summary>
    public static bool IsOfService(Uri address)
    {
        if (!IsWeb(address))
        {
            return false;
        }
        var settings = BuildSettings.Current;
        string[] known = [WebApi.API_PREFIX, settings.PolicyUrl, settings.TermsUrl, settings.PrivacyUrl, settings.ForumUrl, settings.EventInfoUrl, settings.DefaultNoticeUrl, settings.StorePageUrl];
        return known.Any(page => SameHost(page, address));
    }

    /// <summary>Whether <paramref name="address"/> is a web address on the service itself, which alone may be given a sign-in code.</summary>
    public static bool IsOnService(Uri address) => IsWeb(address) && SameHost(WebApi.API_PREFIX, address);

    /// <summary><paramref name="address"/> with <paramref name="key"/>=<paramref name="value"/> added to its query.</summary>
    public static Uri WithQuery(Uri address, string key, string value)
    {
        var query = address.Query.Length > 1 ? address.Query[1..] + "&" : "";
        return new UriBuilder(address) { Query = $"{query}{key}={Uri.EscapeDataString(value)}" }.Uri;
    }

    private static bool SameHost(string page, Uri address) =>
        Uri.TryCreate(page, UriKind.Absolute, out var host)
        && IsWeb(host)
        && string.Equals(host.IdnHost, address.IdnHost, StringComparison.OrdinalIgnoreCase)
        && host.Port == address.Port;

    /// <summary>The address without its query, fragment or user name: what the player sees and the log keeps.</summary>
    public static string Shown(Uri address) =>
        // Other schemes may read "?" as part of the path, so they are cut as written.
        IsWeb(address) ? address.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped) : Shown(address.OriginalString);

    /// <summary>The part of an address before its query or fragment, for addresses that do not parse.</summary>
    public static string Shown(string address)
    {
        var end = address.IndexOfAny(['?', '#']);
        return end < 0 ? address : address[..end];
    }

    /// <summary><paramref name="text"/> (an error message, say) with <paramref name="address"/> replaced by its shown form and the access token masked.</summary>
    public static string Redact(string text, Uri address)
    {
        var shown = Shown(address);
        var redacted = text.Replace(address.OriginalString, shown, StringComparison.Ordinal);
        if (address.IsAbsoluteUri)
        {
            redacted = redacted.Replace(address.AbsoluteUri, shown, StringComparison.Ordinal);
        }
        // However the message spelled the address, the token itself never passes.
        return WebApi.AccessToken is { Length: > 0 } token ? redacted.Replace(token, "***", StringComparison.Ordinal) : redacted;
    }

    /// <summary>Whether <paramref name="address"/> is an absolute http or https address.</summary>
    public static bool IsWeb(Uri address) =>
        address.IsAbsoluteUri && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps);
}
