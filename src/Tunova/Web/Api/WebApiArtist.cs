/*
 * Fetches one artist by a signed GET whose path carries the artist's number, and builds the detail
 * record from the answer's root node.
 */
using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>An artist's page.</summary>
public sealed class WebApiArtist : WebApiRequestGet<WebApiArtist.Response>
{
    public const string URI = "api/artist/{0}";

    /// <summary>
    /// The number fills the {0} of URI, so 42 asks for "api/artist/42".
    /// </summary>
    public WebApiArtist(IRoutineRunner runner, Action<Response?>? callback, long artistID)
        : base(runner, WebApi.SignedArgs(string.Format(URI, artistID)), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    public sealed class Response : WebApiJsonResponse
    {
        public ArtistInfoDetail Artist { get; private set; } = null!;

        protected override void Read(JsonNode json, WebApiTransfer request) => Artist = new ArtistInfoDetail(json);
    }
}
