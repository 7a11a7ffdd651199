namespace Tunova.Web.Api;

/// <summary>An answer that succeeds with status 200; otherwise it carries the service's "message" (required).</summary>
public class WebApiSucceedResponse : WebApiResponse
{
    public bool IsSucceed { get; private set; }

    /// <summary>The service's reason for a refusal, shown to the player unchanged.</summary>
    public string? Message { get; private set; }

    public override void DataReceived(WebApiTransfer request)
    {
        IsSucceed = request.ResponseCode == 200;
        if (!IsSucceed)
        {
            Message = ReadMessage(WebJson.Parse(request.Text));
        }
    }

    protected virtual string? ReadMessage(System.Text.Json.Nodes.JsonNode json) => json.Required<string?>("message");
}
