namespace Tunova.Web.Api;

/// <summary>Likes a track. Nothing of the answer is read: the callback always gets a response.</summary>
public sealed class WebApiLikeOn : WebApiRequestPost<WebApiEmptyResponse>
{
    public const string URI = "api/subscription/product/";

    public WebApiLikeOn(IRoutineRunner runner, Action<WebApiEmptyResponse?>? callback, long trackID)
        : base(runner, WebApi.SignedForm(URI + trackID), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
        Args.AddIdempotencyKey();
    }
}
