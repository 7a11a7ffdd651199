using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>Asks whether the wallet sign-in of a polling key has produced a service token yet.</summary>
public sealed class WebApiOntoLoginPolling : WebApiRequestPost<WebApiOntoLoginPolling.Response>
{
    public const string URI = "api/dapp/polling";

    public WebApiOntoLoginPolling(IRoutineRunner runner, Action<Response?>? callback, string pollingKey)
        : base(runner, WebApiHelper.Based(new WebApiArgsHeaderForm(WebApi.API_PREFIX + URI)), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
        Args.AddHeader("X-Polling-Key", pollingKey);
    }

    public sealed class Response : WebApiJsonResponse
    {
        /// <summary>The service token once the wallet has signed; never logged.</summary>
        public string? Token { get; private set; }

        public string? Message { get; private set; }

        protected override void Read(JsonNode json, WebApiTransfer request)
        {
            Token = json.AbsentOrNull<string?>("token", null);
            Message = json.AbsentOrNull<string?>("message", null);
        }
    }
}
