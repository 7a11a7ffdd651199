using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace Tunova.Web;

/// <summary>An answer whose body is one JSON value; an empty or broken body makes it unreadable.</summary>
public abstract class WebApiJsonResponse : WebApiResponse
{
    public override void DataReceived(WebApiTransfer request)
    {
        if (LogsBody)
        {
            WebLog.Logger.LogDebug("{Body}", WebLog.Redact(request.Text));
        }

        Read(WebJson.Parse(request.Text), request);
    }

    /// <summary>Whether the body goes to the log, at Debug, before it is read (token values redacted).</summary>
    protected virtual bool LogsBody => false;

    /// <summary>Fills the fields from the parsed body; <paramref name="request"/> gives the status.</summary>
    protected abstract void Read(JsonNode json, WebApiTransfer request);
}
