using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>
/// Hands the store's signed receipt of a Vyn pack to the service, which credits the pack once per receipt: sending it
/// again (after a lost answer, say) is accepted and credits nothing more.
/// </summary>
public sealed class WebApiStoreReceipt : WebApiRequestPost<WebApiStoreReceipt.Response>
{
    public const string URI = "api/payment/store";

    public WebApiStoreReceipt(IRoutineRunner runner, Action<Response?>? callback, string receipt)
        : base(runner, WebApi.SignedForm(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
        Args.AddIdempotencyKey();
        Args.AddFormField("receipt", receipt);
    }

    public sealed class Response : WebApiPaymentResponse
    {
        /// <summary>Vyn credited by this answer; 0 when the receipt had been credited before.</summary>
        public long Credited { get; private set; }

        /// <summary>The service refused the receipt for good (forged, another account's, an unknown product): a 4xx status.</summary>
        public bool IsRefused { get; private set; }

        protected override bool BodyRequired => true;

        public override void DataReceived(WebApiTransfer request)
        {
            IsRefused = request.ResponseCode is >= 400 and < 500;
            base.DataReceived(request);
        }

        protected override void Accepted(JsonNode json) => Credited = json.Required<long>("credited");
    }
}
