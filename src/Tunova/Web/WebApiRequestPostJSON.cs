namespace Tunova.Web;

/// <summary>A POST of the body text as JSON; its "Content-Type" wins over any header given before.</summary>
public class WebApiRequestPostJSON<TResp> : WebApiRequest<WebApiArgsHeaderText, TResp>
    where TResp : WebApiResponse, new()
{
    public WebApiRequestPostJSON(IRoutineRunner runner, WebApiArgsHeaderText args, Action<TResp?>? onFinished, int timeout, int retry)
        : base(runner, args, onFinished, timeout, retry)
    {
    }

    public override WebApiTransfer CreateWebRequest()
    {
        var transfer = new WebApiTransfer("POST", Args.Url, keepBody: true);
        transfer.SetContent(new ByteArrayContent(System.Text.Encoding.UTF8.GetBytes(Args.BodyText)));
        WebApiHelper.WithHeaders(transfer, Args);
        transfer.SetRequestHeader("Content-Type", "application/json");
        return transfer;
    }
}
