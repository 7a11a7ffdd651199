using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>The user's challenge tracks, as raw items.</summary>
public sealed class WebApiChallengesGet : WebApiRequestGet<WebApiChallengesGet.Response>
{
    public const string URI = "api/product/challenges";

    public WebApiChallengesGet(IRoutineRunner runner, Action<Response?>? callback)
        : base(runner, WebApi.SignedArgs(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    public sealed class Response : WebApiJsonResponse
    {
        /// <summary>The items under "list"; null when it is not a list.</summary>
        public JsonArray? ProductList { get; private set; }

        protected override void Read(JsonNode json, WebApiTransfer request) => ProductList = json.AbsentOrNull<JsonNode?>("list", null) as JsonArray;
    }
}
