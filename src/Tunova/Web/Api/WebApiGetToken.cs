using System.Text.Json.Nodes;
using Tunova.Login;

namespace Tunova.Web.Api;

/// <summary>Exchanges a sign-in secret for the access token; sent before sign-in, so without "X-Authorization".</summary>
public sealed class WebApiGetToken : WebApiRequestPost<WebApiGetToken.Response>
{
    public const string URI = "api/user/login";

    public WebApiGetToken(IRoutineRunner runner, Action<Response?>? callback, SocialPlatform platform, string secret)
        : base(runner, WebApiHelper.Based(new WebApiArgsHeaderForm(WebApi.API_PREFIX + URI)), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
        WebApiSocialForm.Add(Args, platform, secret);
    }

    public sealed class Response : WebApiJsonResponse
    {
        public bool IsSucceed { get; private set; }

        /// <summary>The access token; null when the service refused the sign-in. Never logged.</summary>
        public string? Token { get; private set; }

        public string? ErrorMessage { get; private set; }

        protected override void Read(JsonNode json, WebApiTransfer request)
        {
            IsSucceed = request.ResponseCode == 200;
            Token = json.Required<string?>("token");
            if (!IsSucceed)
            {
                ErrorMessage = json.Required<string?>("message");
            }
        }
    }
}
