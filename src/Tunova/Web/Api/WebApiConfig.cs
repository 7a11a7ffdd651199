/*
 * Fetches the configuration by a GET without the access token and hands the body's raw text to
 * WebConfig, which does the parsing. WebApi.CurrentConfig throws until such a response is stored
 * in WebApi.Config.
 */
using Tunova.Web.Config;

namespace Tunova.Web.Api;

/// <summary>The start-up configuration; asked before sign-in, so it sends the base headers only.</summary>
public sealed class WebApiConfig : WebApiRequestGet<WebApiConfig.Response>
{
    public const string URI = "api/v2/config";

    public WebApiConfig(IRoutineRunner runner, Action<Response?>? callback)
        : base(runner, WebApiHelper.Based(new WebApiArgsHeader(WebApi.API_PREFIX + URI)), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    public sealed class Response : WebApiResponse
    {
        /// <summary>
        /// Null until DataReceived has run, despite its non-nullable type.
        /// </summary>
        public WebConfig WebConfig { get; private set; } = null!;

        public override void DataReceived(WebApiTransfer request) => WebConfig = new WebConfig(request.Text);
    }
}
