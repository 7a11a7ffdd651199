/*
 * Asks by a signed GET whether the user may skip advertisements, and reads the answer's "skip_ad"
 * flag into the response.
 */
using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>Whether the user may skip advertisements.</summary>
public sealed class WebApiAd : WebApiRequestGet<WebApiAd.Response>
{
    public const string URI = "api/user/ad";

    public WebApiAd(IRoutineRunner runner, Action<Response?>? callback)
        : base(runner, WebApi.SignedArgs(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    public sealed class Response : WebApiJsonResponse
    {
        public bool SkipAD { get; private set; }

        /// <summary>
        /// SkipAD is false until this runs, so an unread response looks like a refusal.
        /// </summary>
        protected override void Read(JsonNode json, WebApiTransfer request) => SkipAD = json.Required<bool>("skip_ad");
    }
}
