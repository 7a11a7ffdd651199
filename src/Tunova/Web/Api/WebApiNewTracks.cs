/*
 * Fetches the newest tracks with a signed GET, and the response builds its entries from the "list"
 * member of the JSON answer.
 */
using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>The newest tracks; all of them with <c>all</c>.</summary>
public sealed class WebApiNewTracks : WebApiRequestGet<WebApiNewTracks.Response>
{
    public const string URI = "api/product/new";

    /// <summary>
    /// False drops the query altogether instead of sending a zero: "api/product/new" against
    /// "api/product/new?all=1".
    /// </summary>
    public WebApiNewTracks(IRoutineRunner runner, Action<Response?>? callback, bool all)
        : base(runner, WebApi.SignedArgs(URI + (all ? "?all=1" : "")), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    public sealed class Response : WebApiJsonResponse
    {
        public IReadOnlyList<ProductInfo> Tracks { get; private set; } = [];

        protected override void Read(JsonNode json, WebApiTransfer request) => Tracks = json.RequiredList("list", node => new ProductInfo(node));
    }
}
