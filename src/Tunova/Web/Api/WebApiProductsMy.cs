/*
 * Fetches one of the user's own track lists with a signed GET; Path picks the address from the
 * list type, and one response shape serves all the types.
 */
using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>One of the user's own short track lists (bought, liked, recent, most played, premium trial).</summary>
public sealed class WebApiProductsMy : WebApiRequestGet<WebApiProductsMy.Response>
{
    public WebApiProductsMy(IRoutineRunner runner, Action<Response?>? callback, ProductMyType type)
        : base(runner, WebApi.SignedArgs(Path(type)), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    /// <summary>
    /// Runs while the base constructor's arguments are evaluated, so an unlisted type throws before
    /// the request is built. The limit of 8 is part of the path; only EXPERIENCE sends none.
    /// </summary>
    public static string Path(ProductMyType type) => type switch
    {
        ProductMyType.PURCHASED => "api/v4/product/purchased?limit=8",
        ProductMyType.FAVORITE => "api/product/like?limit=8",
        ProductMyType.RECENT => "api/play/recent?limit=8",
        ProductMyType.MOST => "api/product/max-play?limit=8",
        ProductMyType.EXPERIENCE => "api/product/biweek",
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "no such list"),
    };

    public sealed class Response : WebApiJsonResponse
    {
        public IReadOnlyList<ProductInfo> Products { get; private set; } = [];

        /// <summary>Seconds left of the list's period (premium trial tracks).</summary>
        public double RemainTime { get; private set; }

        protected override void Read(JsonNode json, WebApiTransfer request)
        {
            Products = json.RequiredList("list", node => new ProductInfo(node));
            // Optional, unlike "list": an answer without it gives 0, so 0 alone does not prove
            // that a period has ended.
            RemainTime = json.Absent("remain_time", 0d);
        }
    }
}
