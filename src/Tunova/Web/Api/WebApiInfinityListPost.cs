namespace Tunova.Web.Api;

/// <summary>One page of a paged list asked with a form; the caller adds its fields before starting, on every page.</summary>
public sealed class WebApiInfinityListPost : WebApiRequestPost<WebApiInfinityList.Response>
{
    public WebApiInfinityListPost(IRoutineRunner runner, Action<WebApiInfinityList.Response?>? callback, string uri, string? mark, WebApiInfinityOrigin origin, int count)
        : base(runner, WebApiHelper.Authorized(new WebApiArgsHeaderForm(WebApiInfinityList.MakeUri(uri, mark, origin, count))), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
        Args.AddIdempotencyKey();
    }
}
