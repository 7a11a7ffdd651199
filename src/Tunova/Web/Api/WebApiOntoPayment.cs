using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>Asks for a wallet payment in ONG; the answer holds the parameters to hand to the wallet.</summary>
public sealed class WebApiOntoPayment : WebApiRequestPost<WebApiOntoPayment.Response>
{
    public const string URI = "api/dapp/payment/request/ong";

    public WebApiOntoPayment(IRoutineRunner runner, Action<Response?>? callback, string paymentType)
        : base(runner, WebApi.SignedForm(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
        Args.AddFormField("payment_type", paymentType);
    }

    public sealed class Response : WebApiJsonResponse
    {
        public bool Succeed { get; private set; }

        public string? RequestID { get; private set; }

        /// <summary>The wallet's payment parameters ("onto_param").</summary>
        public JsonObject? JObject { get; private set; }

        protected override void Read(JsonNode json, WebApiTransfer request)
        {
            Succeed = request.ResponseCode == 200;
            RequestID = json.AbsentOrNull<string?>("request_id", null);
            JObject = json.AbsentOrNull<JsonNode?>("onto_param", null) as JsonObject;
        }
    }
}
