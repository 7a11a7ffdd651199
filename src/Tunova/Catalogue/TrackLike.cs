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
        if (liked)
        {
            new WebApiLikeOn(runner, answer =>
            {
                if (answer == null)
                {
                    return;
                }
                PlayAnalytics.Send(new AmplitudeEventLikeSong(product));
                StatusManager.RaiseTrackLikeChanged(product.ID, 1);
            }, product.ID).Start();
            return;
        }
        new WebApiLikeOff(runner, answer =>
        {
            if (answer != null)
            {
                StatusManager.RaiseTrackLikeChanged(product.ID, 0);
            }
        }, product.ID).Start();
    }
}
