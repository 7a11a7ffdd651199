using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>
/// Asks the service for a one-time code that signs a page of the service in for the player, so that the page's
/// address carries the short-lived code instead of the access token.
/// </summary>
public sealed class WebApiPageCode : WebApiRequestPost<WebApiPageCode.Response>
{
    public const string URI = "api/page/code";

    /// <summary>The query key the code travels under.</summary>
    public const string QUERY_KEY = "code";

    public WebApiPageCode(IRoutineRunner runner, Action<Response?>? callback)
        : base(runner, WebApi.SignedForm(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    public sealed class Response : WebApiJsonResponse
    {
        public bool IsSucceed { get; private set; }

        /// <summary>The code, good for one page opening within a minute; null when refused. Never logged.</summary>
        public string? Code { get; private set; }

        /// <summary>The service's reason for a refusal, shown to the player unchanged.</summary>
        public string? Message { get; private set; }

        protected override void Read(JsonNode json, WebApiTransfer request)
        {
            IsSucceed = request.ResponseCode == 200;
            if (IsSucceed)
            {
                Code = json.Required<string?>("code");
            }
            else
            {
                Message = json.Required<string?>("message");
            }
        }
    }
}
