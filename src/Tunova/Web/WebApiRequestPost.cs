namespace Tunova.Web;

/// <summary>A POST of the form: url-encoded, or multipart once it holds a byte field.</summary>
public class WebApiRequestPost<TResp> : WebApiRequest<WebApiArgsHeaderForm, TResp>
    where TResp : WebApiResponse, new()
{
    public WebApiRequestPost(IRoutineRunner runner, WebApiArgsHeaderForm args, Action<TResp?>? onFinished, int timeout, int retry)
        : base(runner, args, onFinished, timeout, retry)
    {
    }

    public override WebApiTransfer CreateWebRequest()
    {
        var transfer = new WebApiTransfer("POST", Args.Url, keepBody: true);
        transfer.SetContent(Args.Form.ToContent());
        return WebApiHelper.WithHeaders(transfer, Args);
    }
}
