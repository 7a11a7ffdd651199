namespace Tunova.Web.Api;

/// <summary>Stops following an artist. Nothing of the answer is read: the callback always gets a response.</summary>
public sealed class WebApiSubscribeOff : WebApiRequestDelete<WebApiEmptyResponse>
{
    public const string URI = "api/subscription/artist/";

    public WebApiSubscribeOff(IRoutineRunner runner, Action<WebApiEmptyResponse?>? callback, long artistID)
        : base(runner, WebApi.SignedArgs(URI + artistID), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }
}
