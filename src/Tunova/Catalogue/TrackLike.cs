using Tunova.Analytics;
using Tunova.Scenes;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.UI;

/// <summary>Tells the service a track is liked or not; an answer sends "LIKE_SONG" for a like and the app-wide change notice.</summary>
public static class TrackLike
{
    public static void Send(IRoutineRunner runner, ProductInfo product, bool liked)
    {
        IWebApiRequest? request = null;
        request = liked
            ? new WebApiLikeOn(runner, answer =>
            {
                if (Taken(answer, request!))
                {
                    PlayAnalytics.Send(new AmplitudeEventLikeSong(product));
                    StatusManager.RaiseTrackLikeChanged(product.ID, 1);
                }
            }, product.ID)
            : new WebApiLikeOff(runner, answer =>
            {
                if (Taken(answer, request!))
                {
                    StatusManager.RaiseTrackLikeChanged(product.ID, 0);
                }
            }, product.ID);
        request.Start();
    }

    // A like answer reaches the callback whatever its status: only a 200 changed anything; a refusal says why.
    private static bool Taken(WebApiEmptyResponse? answer, IWebApiRequest request)
    {
        if (request.RefusalMessage is { } refusal)
        {
            SceneManager.ShowAlert(refusal, null);
        }
        return answer is { ResponseCode: 200 };
    }
}
