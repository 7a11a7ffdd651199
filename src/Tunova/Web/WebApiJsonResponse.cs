using System.Text.Json.Nodes;

namespace Tunova.Web;

/// <summary>An answer whose body is one JSON value; an empty or broken body makes it unreadable.</summary>
public abstract class WebApiJsonResponse : WebApiResponse
{
    public override void DataReceived(WebApiTransfer request) => Read(WebJson.Parse(request.Text), request);

    /// <summary>Fills the fields from the parsed body; <paramref name="request"/> gives the status.</summary>
    protected abstract void Read(JsonNode json, WebApiTransfer request);
}
