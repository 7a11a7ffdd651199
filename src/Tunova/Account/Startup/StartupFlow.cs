using Microsoft.Extensions.Logging;
using Tunova.Analytics;
using Tunova.Guides;
using Tunova.UI;
using Tunova.UserConfig;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.Scenes;

/// <summary>The steps the start-up screens share: the one-time calibration offer, the way into the tutorial, pages in the browser.</summary>
public static class StartupFlow
{
    /// <summary>Difficulty of the tutorial play: easy.</summary>
    public const int TUTORIAL_DIFFICULTY = 0;

    /// <summary>Opens the timing calibration once per device: the first time <see cref="UserConfigs.GuideTrack"/> is off.</summary>
    public static void OfferCalibration()
    {
        if (UserConfigs.GuideTrack.Value)
        {
            return;
        }
        UserConfigs.GuideTrack.Value = true;
        PopupManager.Show<Popup>(Constants.PATH_POPUP_SYNC);
    }

    /// <summary>
    /// Opens the play walkthrough; once the player has gone through it, <paramref name="completed"/> runs. Without its
    /// template the shell logs the missing path and the player stays where they are.
    /// </summary>
    public static void ShowTutorial(Action completed)
    {
        // Shown once on this device: a player who comes back, whatever the tutorial play's outcome, goes home.
        UserConfigs.IngameTutorial.Value = true;
        PopupManager.Show<PopupIngameTutorial>(PopupIngameTutorial.PATH)?.SetCallback(completed);
    }

    /// <summary>The catalogue's tutorial track.</summary>
    public static long TutorialTrackId => WebApi.Config.Value?.WebConfig.TutorialPID ?? Web.Config.WebConfig.DEFAULT_TUTORIAL_PID;

    /// <summary>The home screen with the tutorial track's play in front of it.</summary>
    public static void PlayTutorialTrack()
    {
        SceneLoadManager.LoadHome();
        Global.Play(TutorialTrackId, TUTORIAL_DIFFICULTY, fromArtist: false, showad: false, rewardad: false, tutorial: true);
    }

    /// <summary>
    /// Opens a page of a setting in the system browser: absolute as it stands, or read against the service
    /// ("policy" is the service's policy page). An address that is not a web page, or a browser that does not start,
    /// is logged and told to the player.
    /// </summary>
    public static void OpenPage(string address)
    {
        if (PageAddress.Resolve(address) is not { } page || !PageAddress.IsWeb(page))
        {
            WebLog.Logger.LogWarning("cannot open the page \"{Address}\": not a web address", PageAddress.Shown(address));
            SceneManager.ShowAlert(SceneManager.L["popup.webview.error.open"], null);
            return;
        }
        try
        {
            Global.Browser.Open(page);
        }
        catch (Exception e)
        {
            WebLog.Logger.LogError("the browser did not open \"{Address}\": {Error}: {Message}", PageAddress.Shown(page), e.GetType().Name, PageAddress.Redact(e.Message, page));
            SceneManager.ShowAlert(SceneManager.L["popup.webview.error.open"], null);
        }
    }

    /// <summary>The walkthrough after a first nickname: its end is reported, then the tutorial play starts.</summary>
    public static void ShowFirstTutorial() => ShowTutorial(() =>
    {
        AmplitudeManager.Send(new AmplitudeEventFinishTutorial1());
        PlayTutorialTrack();
    });
}
