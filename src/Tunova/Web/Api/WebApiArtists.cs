/*
 * Fetches the artists by a signed GET and turns each item under the answer's "list" key into an
 * ArtistInfo.
 */
using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>The artists of the catalogue.</summary>
public sealed class WebApiArtists : WebApiRequestGet<WebApiArtists.Response>
{
    public const string URI = "api/v2/artist";

    public WebApiArtists(IRoutineRunner runner, Action<Response?>? callback)
        : base(runner, WebApi.SignedArgs(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    public sealed class Response : WebApiJsonResponse
    {
        /// <summary>
        /// Starts empty rather than null, so it can be walked even before Read has filled it.
        /// </summary>
        public IReadOnlyList<ArtistInfo> Artists { get; private set; } = [];

        protected override void Read(JsonNode json, WebApiTransfer request) => Artists = json.RequiredList("list", node => new ArtistInfo(node));
    }
}
