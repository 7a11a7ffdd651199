/*
 * Fetches one track's details by ID with a signed GET.
 */
using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>A track's detail record.</summary>
public sealed class WebApiProductInfo : WebApiRequestGet<WebApiProductInfo.Response>
{
    public const string URI = "api/product/{0}";

    public WebApiProductInfo(IRoutineRunner runner, Action<Response?>? callback, long productID)
        : base(runner, WebApi.SignedArgs(string.Format(URI, productID)), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    public sealed class Response : WebApiJsonResponse
    {
        /// <summary>
        /// Null until Read has run, despite its type, so use it only once an answer has been read.
        /// </summary>
        public ProductInfoDetail Product { get; private set; } = null!;

        /// <summary>
        /// The whole body is the record, so the root node goes straight to ProductInfoDetail.
        /// </summary>
        protected override void Read(JsonNode json, WebApiTransfer request) => Product = new ProductInfoDetail(json);
    }
}
