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
        /// <summary>What the coupon gave, as the service names it ("500 Vyn"); empty when the answer does not say.</summary>
        public string Granted { get; private set; } = "";

        public override void DataReceived(WebApiTransfer request)
        {
            base.DataReceived(request);
            if (IsSucceed) Granted = WebJson.Parse(request.Text).Absent<string?>("granted", null) ?? "";
        }

        /// <summary>
        /// The base class calls this only for a status other than 200. It demands "message",
        /// whereas here the fallback is null.
        /// </summary>
        protected override string? ReadMessage(JsonNode json) => json.Absent<string?>("message", null);
    }
}
