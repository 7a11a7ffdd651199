/*
 * Lets the player delete a track of their own: the remove button's click asks first, and a yes
 * starts the service call, whose answer either closes the page or shows an alert.
 */
using Tunova.Web.Api;

namespace Tunova.UI;

public sealed partial class PopupTrack2
{
    private bool removing;

    // The player's own track goes after a yes; the page closes and "My music" follows once the service agreed.
    private void AskRemove()
    {
        if (productInfo.Value is not { IsOwn: true } product || removing)
        {
            return;
        }
        PopupManager.Show<PopupYesNo>(PopupYesNo.PATH)?.Setup(new PopupYesNoArgs(
            SceneManager.L["popup.track.remove.title"], TrackText.Format("popup.track.remove.ask", product.Title), yes =>
            {
                // Checked again because a request may have begun while the question was open.
                if (yes && !removing)
                {
                    Remove(product);
                }
            }), invert: false);
    }

    private void Remove(ProductInfoDetail product)
    {
        removing = true;
        new WebApiMusicDelete(new Web.ViewRoutineRunner(this), answer =>
        {
            // Cleared before the outcome is judged, so after a failure, a null answer included,
            // the player can try again.
            removing = false;
            if (answer is { ResponseCode: >= 200 and < 300 })
            {
                OwnMusic.RaiseChanged();
                Close();
                return;
            }
            SceneManager.ShowAlert(SceneManager.L["popup.track.remove.failed"], null);
        }, product.ID).Start();
    }
}
