/*
 * Asks once, by a signed POST, how a wallet payment stands; the ID it sends is the one
 * WebApiOntoPayment's answer carries, so that request has to come first.
 */
using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>Asks how a wallet payment stands: "pending", "accepted", "confirmed" or "failed".</summary>
public sealed class WebApiOntoPaymentPolling : WebApiRequestPost<WebApiOntoPaymentPolling.Response>
{
    public const string URI = "api/dapp/payment/request/ong/result/polling";

    public WebApiOntoPaymentPolling(IRoutineRunner runner, Action<Response?>? callback, string requestID)
        : base(runner, WebApi.SignedForm(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
        Args.AddFormField("request_id", requestID);
    }

    public sealed class Response : WebApiJsonResponse
    {
        public string? Status { get; private set; }

        /// <summary>
        /// The text is passed on unchecked, so callers comparing it must allow for other values.
        /// </summary>
        protected override void Read(JsonNode json, WebApiTransfer request) => Status = json.Required<string?>("status");
    }
}
