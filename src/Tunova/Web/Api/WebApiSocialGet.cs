/*
 * Asks with a signed GET which identity providers are linked to the account; WebApiSocialSet posts
 * to the same path to add one. The response gets the parsed body and the transfer together in
 * Read: the link flags come from the JSON, while success is judged from the HTTP status alone.
 */
using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>Which identity providers are linked to the signed-in account.</summary>
public sealed class WebApiSocialGet : WebApiRequestGet<WebApiSocialGet.Response>
{
    public const string URI = "api/user/social";

    public WebApiSocialGet(IRoutineRunner runner, Action<Response?>? callback)
        : base(runner, WebApi.SignedArgs(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    public sealed class Response : WebApiJsonResponse
    {
        public bool IsSucceed { get; private set; }

        public bool IsGoogleConnected { get; private set; }

        public bool IsFacebookConnected { get; private set; }

        public bool IsGameCenterConnected { get; private set; }

        public bool IsOntologyConnected { get; private set; }

        public string? Message { get; private set; }

        protected override void Read(JsonNode json, WebApiTransfer request)
        {
            IsSucceed = request.ResponseCode == 200;
            IsGoogleConnected = json.Required<bool>("google");
            IsFacebookConnected = json.Required<bool>("facebook");
            IsGameCenterConnected = json.Required<bool>("gamecenter");
            IsOntologyConnected = json.Required<bool>("ontology");
            // Message is read just for a status other than 200. After a 200 it stays null, even if
            // the body carries a "message".
            if (!IsSucceed)
            {
                Message = json.AbsentOrNull<string?>("message", null);
            }
        }
    }
}
