namespace Tunova.Web.Api;

/// <summary>"POST api/analytics": a batch of analytics events, {"events": [{"name", "time", "properties"}]}.</summary>
public sealed class WebApiAnalyticsBatch : WebApiRequestPostJSON<WebApiEmptyResponse>
{
    public const string URI = "api/analytics";

    /// <summary>Events the service takes in one batch.</summary>
    public const int MAX_EVENTS = 100;

    public WebApiAnalyticsBatch(IRoutineRunner runner, string body, Action<WebApiEmptyResponse?>? callback)
        : base(runner, WebApi.SignedText(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
        Args.BodyText = body;
    }
}
