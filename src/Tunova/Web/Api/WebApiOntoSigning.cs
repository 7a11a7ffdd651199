/*
 * Starts a wallet sign-in by a GET that carries the login key in a header, then gives the caller
 * the callback token or the service's message.
 */
using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>Starts a wallet sign-in with its login key; the answer carries the token the wallet calls back with.</summary>
public sealed class WebApiOntoSigning : WebApiRequestGet<WebApiOntoSigning.Response>
{
    public const string URI = "api/dapp/signing";

    public WebApiOntoSigning(IRoutineRunner runner, Action<Response?>? callback, string loginKey)
        : base(runner, WebApiHelper.Based(new WebApiArgsHeader(WebApi.API_PREFIX + URI)), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
        Args.AddHeader("X-Login-Key", loginKey);
    }

    public sealed class Response : WebApiJsonResponse
    {
        public bool IsSucceed { get; private set; }

        public string? CallbackToken { get; private set; }

        public string? Message { get; private set; }

        protected override void Read(JsonNode json, WebApiTransfer request)
        {
            // Judged by the status code alone, so it can be true while CallbackToken is null;
            // check both before using the token.
            IsSucceed = request.ResponseCode == 200;
            // A missing token leaves null instead of failing the read, so Message can still be
            // reported.
            CallbackToken = json.AbsentOrNull<string?>("callback_token", null);
            Message = json.AbsentOrNull<string?>("message", null);
        }
    }
}
