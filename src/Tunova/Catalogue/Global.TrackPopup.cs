using Tunova.Ingame;
using Tunova.Web.Api;

namespace Tunova.UI;

public static partial class Global
{
    /// <summary>
    /// Refreshes the user record, then opens "popup/track2" on the track's detail page, or on its result page after a
    /// play (<paramref name="result"/> set); a play-end answer with a level-up also opens "popup/levelup". When the
    /// user record cannot be refreshed the player is told and nothing opens.
    /// </summary>
    public static void ShowTrackPopup(long trackID, bool fromArtist, int difficulty, bool mutePreview, IIngameResultReadOnly? result, WebApiPlayEnd.Response? response) =>
        WebApi.RefreshUserInfo(ok =>
        {
            if (!ok)
            {
                SceneManager.ShowAlert(SceneManager.L["ui.win.ingame.error.failedToLoadTrackInfo"], null);
                return;
            }
            var popup = PopupManager.Show<PopupTrack2>(PopupTrack2.PATH);
            if (popup == null)
            {
                return;
            }
            if (result == null)
            {
                popup.Setup(trackID, fromArtist, difficulty, mutePreview);
                return;
            }
            popup.Setup(trackID, fromArtist, difficulty, mutePreview, result, response);
            if (response is { IsSucceed: true, LevelUp: > 0 })
            {
                PopupManager.Show<PopupLevelUp>(PopupLevelUp.PATH)?.Setup(response.LevelUpReward, WebApi.UserInfo.Value?.NotesNextUnlockCount ?? 0, response.LevelUp);
            }
        });
}
