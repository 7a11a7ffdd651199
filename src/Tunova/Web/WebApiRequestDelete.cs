namespace Tunova.Web;

/// <summary>A DELETE without a body; the answer body is not kept, so its text reads empty.</summary>
public class WebApiRequestDelete<TResp> : WebApiRequest<WebApiArgsHeader, TResp>
    where TResp : WebApiResponse, new()
{
    public WebApiRequestDelete(IRoutineRunner runner, WebApiArgsHeader args, Action<TResp?>? onFinished, int timeout, int retry)
        : base(runner, args, onFinished, timeout, retry)
    {
    }

    public override WebApiTransfer CreateWebRequest()
    {
        return WebApiHelper.WithHeaders(new WebApiTransfer("DELETE", Args.Url, keepBody: false), Args);
    }
}
