using Tunova.UI;
using Tunova.Web.Api;

namespace Tunova.Scenes;

/// <summary>
/// Starts watching a ranked play: fetches its log and opens the play screen in its replay mode ("replay"), which
/// sends nothing. A play the service will not serve says why, and nothing opens.
/// </summary>
public static class ReplayLauncher
{
    /// <summary>The scene argument that turns the play screen into a replay: a <see cref="WebApiPlayLog.Response"/>.</summary>
    public const string ARG_REPLAY = "replay";

    public static void Watch(long playID)
    {
        WebApiPlayLog? request = null;
        request = WebApi.PlayLog(response =>
        {
            if (response is null)
            {
                SceneManager.ShowAlert(request!.RefusalMessage ?? SceneManager.L["replay.error.load"], null);
                return;
            }
            PopupManager.CloseAll();
            SceneManager.Singleton?.Load(Global.PATH_SCENE_PLAY, new Dictionary<string, object?>
            {
                ["track_id"] = response.ProductID,
                ["difficulty"] = response.Difficulty,
                [ARG_REPLAY] = response,
            });
        }, playID);
    }
}
