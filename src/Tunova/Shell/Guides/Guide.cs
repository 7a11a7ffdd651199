using Tunova.UI;
using Tunova.Web.Api;

namespace Tunova.Guides;

/// <summary>The service's guide pages, each opened in the web-page popup with the language, signed in by a one-time code.</summary>
public static class Guide
{
    /// <summary>The whole guide (from the settings popup).</summary>
    public static PopupWebView? ShowFullGuide() => Show("guide");

    public static PopupWebView? ShowHomeGuide() => Show("guide/game-play");

    public static PopupWebView? ShowArtistGuide() => Show("guide/artist-detail");

    // "?country={0}" after the path, as every page of the service is opened.
    private static PopupWebView? Show(string path) => Global.ShowWebView(WebApi.API_PREFIX + path);
}
