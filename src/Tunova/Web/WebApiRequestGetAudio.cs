namespace Tunova.Web;

/// <summary>A GET of a sound, decoded into a clip with its raw bytes kept.</summary>
public class WebApiRequestGetAudio : WebApiRequest<WebApiArgsHeader, WebApiAudioResponse>
{
    public WebApiRequestGetAudio(IRoutineRunner runner, WebApiArgsHeader args, Action<WebApiAudioResponse?>? onFinished, int timeout, int retry)
        : base(runner, args, onFinished, timeout, retry)
    {
    }

    public override WebApiTransfer CreateWebRequest()
    {
        return WebApiHelper.WithHeaders(new WebApiTransfer("GET", Args.Url, keepBody: true), Args);
    }
}
