/*
 * Fetches the banners by a signed GET and turns each item under the answer's "list" key into a
 * BannerInfo.
 */
using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>The home screen's banners.</summary>
public sealed class WebApiBanners : WebApiRequestGet<WebApiBanners.Response>
{
    public const string URI = "api/banner";

    public WebApiBanners(IRoutineRunner runner, Action<Response?>? callback)
        : base(runner, WebApi.SignedArgs(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    public sealed class Response : WebApiJsonResponse
    {
        /// <summary>
        /// Starts empty rather than null, so it can be walked even before Read has filled it.
        /// </summary>
        public IReadOnlyList<BannerInfo> Banners { get; private set; } = [];

        protected override void Read(JsonNode json, WebApiTransfer request) => Banners = json.RequiredList("list", node => new BannerInfo(node));
    }
}
