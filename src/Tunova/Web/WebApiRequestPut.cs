namespace Tunova.Web;

/// <summary>A PUT of the body text as UTF-8, with no Content-Type of its own.</summary>
public class WebApiRequestPut<TResp> : WebApiRequest<WebApiArgsHeaderText, TResp>
    where TResp : WebApiResponse, new()
{
    public WebApiRequestPut(IRoutineRunner runner, WebApiArgsHeaderText args, Action<TResp?>? onFinished, int timeout, int retry)
        : base(runner, args, onFinished, timeout, retry)
    {
    }

    public override WebApiTransfer CreateWebRequest()
    {
        var transfer = new WebApiTransfer("PUT", Args.Url, keepBody: true);
        transfer.SetContent(new ByteArrayContent(System.Text.Encoding.UTF8.GetBytes(Args.BodyText)));
        return WebApiHelper.WithHeaders(transfer, Args);
    }
}
