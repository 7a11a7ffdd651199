namespace Tunova.Web.Api;

/// <summary>Removes one of the player's own tracks; the service refuses (404) a track that is not theirs.</summary>
public sealed class WebApiMusicDelete : WebApiRequestDelete<WebApiEmptyResponse>
{
    public const string URI = "api/music/";

    public WebApiMusicDelete(IRoutineRunner runner, Action<WebApiEmptyResponse?>? callback, long productID)
        : base(runner, WebApi.SignedArgs(URI + productID), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }
}
