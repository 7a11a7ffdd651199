using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>Redeems a coupon code.</summary>
public sealed class WebApiUseCoupon : WebApiRequestPost<WebApiUseCoupon.Response>
{
    public const string URI = "api/coupon";

    public WebApiUseCoupon(IRoutineRunner runner, Action<Response?>? callback, string couponCode)
        : base(runner, WebApi.SignedForm(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
        Args.AddIdempotencyKey();
        Args.AddFormField("coupon_code", couponCode);
    }

    public sealed class Response : WebApiSucceedResponse
    {
        protected override string? ReadMessage(JsonNode json) => json.Absent<string?>("message", null);
    }
}
