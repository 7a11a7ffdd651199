/*
 * Sends a signed GET with one flag in its query and turns the JSON list of the answer into
 * ArtistInfo objects.
 */
using Microsoft.Extensions.Logging;

namespace Tunova.Web.Api;

/// <summary>The newest artists; the body itself is the list.</summary>
public sealed class WebApiNewArtists : WebApiRequestGet<WebApiNewArtists.Response>
{
    public const string URI = "api/artist/new?all={0}";

    /// <summary>
    /// The flag travels as a digit: true gives "api/artist/new?all=1", false "all=0".
    /// </summary>
    public WebApiNewArtists(IRoutineRunner runner, Action<Response?>? callback, bool all)
        : base(runner, WebApi.SignedArgs(string.Format(URI, all ? 1 : 0)), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    public sealed class Response : WebApiResponse
    {
        public IReadOnlyList<ArtistInfo> Artists { get; private set; } = [];

        public override void DataReceived(WebApiTransfer request)
        {
            WebLog.Logger.LogDebug("{Body}", WebLog.Redact(request.Text));
            // If parsing throws, Artists keeps its empty list.
            Artists = WebJson.ParseList(request.Text, node => new ArtistInfo(node));
        }
    }
}
