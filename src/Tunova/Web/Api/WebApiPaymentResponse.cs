using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>
/// A purchase answer: <see cref="Succeed"/> with status 200; otherwise the service's "message"
/// and "state" ("ERR_PURCHASE_NOT_ENOUGH_ITEM" when the Vyn balance is short).
/// </summary>
public class WebApiPaymentResponse : WebApiResponse
{
    public bool Succeed { get; private set; }

    public string? Message { get; private set; }

    public string? State { get; private set; }

    /// <summary>Whether a 200 answer must still carry a JSON body.</summary>
    protected virtual bool BodyRequired => false;

    public override void DataReceived(WebApiTransfer request)
    {
        Succeed = request.ResponseCode == 200;
        if (Succeed && !BodyRequired)
        {
            return;
        }

        var json = WebJson.Parse(request.Text);
        if (!Succeed)
        {
            Message = json.Absent<string?>("message", null);
            State = json.Absent<string?>("state", null);
            return;
        }

        Accepted(json);
    }

    /// <summary>Reads what an accepted answer carries beyond its status; called only when <see cref="BodyRequired"/>.</summary>
    protected virtual void Accepted(JsonNode json)
    {
    }
}
