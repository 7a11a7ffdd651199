using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>A JSON call to a wallet node at a given address; it carries none of the service's headers.</summary>
public sealed class WebApiGetOntology : WebApiRequestPostJSON<WebApiGetOntology.Response>
{
    public WebApiGetOntology(IRoutineRunner runner, Action<Response?>? callback, JsonNode jObject, string uri)
        : base(runner, new WebApiArgsHeaderText(uri) { BodyText = jObject.ToJsonString() }, callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    public sealed class Response : WebApiJsonResponse
    {
        /// <summary>The ONG amount under "result".</summary>
        public string? Ong { get; private set; }

        protected override bool LogsBody => true;

        protected override void Read(JsonNode json, WebApiTransfer request) => Ong = json.Required<JsonNode>("result").Required<string?>("ong");
    }
}
