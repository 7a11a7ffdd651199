using Tunova.Ingame;
using Tunova.Web.Api;

namespace Tunova.UI;

/// <summary>The track page's opener under the name the play screen calls; it is <see cref="Global.ShowTrackPopup"/>.</summary>
public static class TrackPopupLauncher
{
    /// <inheritdoc cref="Global.ShowTrackPopup"/>
    public static void ShowTrackPopup(long trackID, bool fromArtist, int difficulty, bool mutePreview, IIngameResultReadOnly? result, WebApiPlayEnd.Response? response) =>
        Global.ShowTrackPopup(trackID, fromArtist, difficulty, mutePreview, result, response);
}
