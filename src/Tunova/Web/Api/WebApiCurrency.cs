/*
 * Fetches the balance and skin name by a signed GET. WebApi.RefreshCurrency publishes the response
 * to subscribers, and keeps the previous record when none arrives.
 */
using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>The user's Vyn balance and nickname skin.</summary>
public sealed class WebApiCurrency : WebApiRequestGet<WebApiCurrency.Response>
{
    public const string URI = "api/user/currency";

    public WebApiCurrency(IRoutineRunner runner, Action<Response?>? callback)
        : base(runner, WebApi.SignedArgs(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    public sealed class Response : WebApiJsonResponse
    {
        /// <summary>The Vyn balance.</summary>
        public long Dia { get; private set; }

        public string NicknameSkin { get; private set; } = "";

        protected override void Read(JsonNode json, WebApiTransfer request)
        {
            Dia = json.Required<long>("dia");
            // A user without a skin gets "" here, so readers need no null check, whereas "dia" is
            // read as required.
            NicknameSkin = json.AbsentOrNull("skin_name", "");
        }
    }
}
