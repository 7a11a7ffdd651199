/*
 * Fetches the top tracks with a signed GET, and the response builds its ranking entries from the
 * answer's "list" member.
 */
using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>The top chart of tracks.</summary>
public sealed class WebApiRankedTrack : WebApiRequestGet<WebApiRankedTrack.Response>
{
    public const string URI = "api/v2/product/top?count=";

    /// <summary>
    /// The count is appended as given, with no range check: 50 gives "api/v2/product/top?count=50".
    /// </summary>
    public WebApiRankedTrack(IRoutineRunner runner, Action<Response?>? callback, int count)
        : base(runner, WebApi.SignedArgs(URI + count), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    public sealed class Response : WebApiJsonResponse
    {
        public IReadOnlyList<ProductInfoRanking> Products { get; private set; } = [];

        protected override void Read(JsonNode json, WebApiTransfer request) => Products = json.RequiredList("list", node => new ProductInfoRanking(node));
    }
}
