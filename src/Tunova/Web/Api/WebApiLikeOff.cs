namespace Tunova.Web.Api;

/// <summary>Removes the like of a track. Nothing of the answer is read: the callback always gets a response.</summary>
public sealed class WebApiLikeOff : WebApiRequestDelete<WebApiEmptyResponse>
{
    public const string URI = "api/subscription/product/";

    public WebApiLikeOff(IRoutineRunner runner, Action<WebApiEmptyResponse?>? callback, long trackID)
        : base(runner, WebApi.SignedArgs(URI + trackID), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }
}
