/*
 * Supplies the GET transfer that the inherited run routine sends, polls and retries.
 */
namespace Tunova.Web;

/// <summary>A GET whose answer body is kept.</summary>
public class WebApiRequestGet<TResp> : WebApiRequest<WebApiArgsHeader, TResp>
    where TResp : WebApiResponse, new()
{
    public WebApiRequestGet(IRoutineRunner runner, WebApiArgsHeader args, Action<TResp?>? onFinished, int timeout, int retry)
        : base(runner, args, onFinished, timeout, retry)
    {
    }

    public override WebApiTransfer CreateWebRequest()
    {
        // With keepBody false, Text would read empty and JSON answers would fail to parse.
        return WebApiHelper.WithHeaders(new WebApiTransfer("GET", Args.Url, keepBody: true), Args);
    }
}
