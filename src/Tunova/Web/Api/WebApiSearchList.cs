/*
 * Searches artists by keyword with a signed GET, and the response builds its entries from the
 * answer's "artists" member.
 */
using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>Artists matching a keyword; the keyword travels as one percent-encoded query value.</summary>
public sealed class WebApiSearchList : WebApiRequestGet<WebApiSearchList.Response>
{
    public const string URI = "api/artist-product/search?keywords={0}";

    /// <summary>
    /// Escaping keeps reserved characters inside the value: "R&amp;B" travels as "keywords=R%26B",
    /// where a bare "&amp;" would start another parameter.
    /// </summary>
    public WebApiSearchList(IRoutineRunner runner, Action<Response?>? callback, string keyword)
        : base(runner, WebApi.SignedArgs(string.Format(URI, Uri.EscapeDataString(keyword))), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    public sealed class Response : WebApiJsonResponse
    {
        public IReadOnlyList<ArtistInfo> ListArtists { get; private set; } = [];

        protected override bool LogsBody => true;

        protected override void Read(JsonNode json, WebApiTransfer request) => ListArtists = json.RequiredList("artists", node => new ArtistInfo(node));
    }
}
