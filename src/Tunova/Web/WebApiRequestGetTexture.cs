namespace Tunova.Web;

/// <summary>A GET of a picture, decoded into a texture with its raw bytes kept.</summary>
public class WebApiRequestGetTexture : WebApiRequest<WebApiArgsHeader, WebApiTextureResponse>
{
    public WebApiRequestGetTexture(IRoutineRunner runner, WebApiArgsHeader args, Action<WebApiTextureResponse?>? onFinished, int timeout, int retry)
        : base(runner, args, onFinished, timeout, retry)
    {
    }

    public override WebApiTransfer CreateWebRequest()
    {
        var transfer = new WebApiTransfer("GET", Args.Url, keepBody: true) { Decode = WebApiTextureResponse.DecodePicture };
        return WebApiHelper.WithHeaders(transfer, Args);
    }
}
