/*
 * Posts a provider's type and secret to the path that WebApiSocialGet reads with GET. The answer
 * is judged by its status, and its raw text is kept for the caller.
 */
using System.Text.Json.Nodes;
using Tunova.Login;

namespace Tunova.Web.Api;

/// <summary>Links another identity provider to the signed-in account; the kept token stays as it is.</summary>
public sealed class WebApiSocialSet : WebApiRequestPost<WebApiSocialSet.Response>
{
    public const string URI = "api/user/social";

    public WebApiSocialSet(IRoutineRunner runner, Action<Response?>? callback, SocialPlatform platform, string secret)
        : base(runner, WebApi.SignedForm(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
        // Args is filled here because it exists only once the base constructor has run. A Game
        // Center secret that does not split into seven values throws from this call, so no request
        // object is created.
        WebApiSocialForm.Add(Args, platform, secret);
    }

    public sealed class Response : WebApiJsonResponse
    {
        public bool IsSucceed { get; private set; }

        /// <summary>The whole answer as JSON text.</summary>
        public string Text { get; private set; } = "";

        public string? Message { get; private set; }

        protected override void Read(JsonNode json, WebApiTransfer request)
        {
            IsSucceed = request.ResponseCode == 200;
            Text = request.Text;
            if (!IsSucceed)
            {
                Message = json.AbsentOrNull<string?>("message", null);
            }
        }
    }
}
