namespace Tunova.Web.Api;

/// <summary>Tells the service an advertisement was skipped; nothing of the answer is read.</summary>
public sealed class WebApiSkipAd : WebApiRequestPost<WebApiEmptyResponse>
{
    public const string URI = "api/user/ad";

    public WebApiSkipAd(IRoutineRunner runner, Action<WebApiEmptyResponse?>? callback)
        : base(runner, WebApi.SignedForm(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }
}
