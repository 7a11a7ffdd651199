namespace Tunova.Web.Api;

/// <summary>Follows an artist. Nothing of the answer is read: the callback always gets a response.</summary>
public sealed class WebApiSubscribeOn : WebApiRequestPost<WebApiEmptyResponse>
{
    public const string URI = "api/subscription/artist/";

    public WebApiSubscribeOn(IRoutineRunner runner, Action<WebApiEmptyResponse?>? callback, long artistID)
        : base(runner, WebApi.SignedForm(URI + artistID), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
        Args.AddIdempotencyKey();
    }
}
