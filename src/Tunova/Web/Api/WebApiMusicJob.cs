using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>Where the service is with charting an uploaded file; an unknown job is refused (404).</summary>
public sealed class WebApiMusicJob : WebApiRequestGet<WebApiMusicJob.Response>
{
    public const string URI = "api/music/job/";

    public WebApiMusicJob(IRoutineRunner runner, Action<Response?>? callback, string jobID)
        : base(runner, WebApi.SignedArgs(URI + Uri.EscapeDataString(jobID)), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    public sealed class Response : WebApiJsonResponse
    {
        /// <summary>"queued", "decoding", "analysing", "writing", "done" or "failed".</summary>
        public string State { get; private set; } = "";

        /// <summary>0 to 1 over the whole job.</summary>
        public float Progress { get; private set; }

        /// <summary>The new track, once the job is done.</summary>
        public long? ProductID { get; private set; }

        /// <summary>Why the job failed, in the player's words.</summary>
        public string? Message { get; private set; }

        protected override void Read(JsonNode json, WebApiTransfer request)
        {
            State = json.RequiredText("state") ?? "";
            Progress = Math.Clamp(json.AbsentOrNull("progress", 0f), 0f, 1f);
            ProductID = json.AbsentOrNull<long?>("product_id", null);
            Message = json.AbsentOrNull<string?>("message", null);
        }
    }
}
