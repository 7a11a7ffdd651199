/*
 * Builds the GET whose finished transfer the inherited run routine reads into a
 * WebApiTextResponse.
 */
namespace Tunova.Web;

/// <summary>A GET of a text file.</summary>
public class WebApiRequestGetText : WebApiRequest<WebApiArgsHeader, WebApiTextResponse>
{
    public WebApiRequestGetText(IRoutineRunner runner, WebApiArgsHeader args, Action<WebApiTextResponse?>? onFinished, int timeout, int retry)
        : base(runner, args, onFinished, timeout, retry)
    {
    }

    public override WebApiTransfer CreateWebRequest()
    {
        // The body must be kept: the response's Text is decoded from it as UTF-8.
        return WebApiHelper.WithHeaders(new WebApiTransfer("GET", Args.Url, keepBody: true), Args);
    }
}
