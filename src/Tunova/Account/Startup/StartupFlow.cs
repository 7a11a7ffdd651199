using Tunova.Analytics;
using Tunova.Guides;
using Tunova.UI;
using Tunova.UserConfig;
using Tunova.Web.Api;

namespace Tunova.Scenes;

/// <summary>The steps the sign-in and nickname screens share: the one-time calibration offer and the way into the tutorial.</summary>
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
        PopupManager.Show<PopupIngameTutorial>(PopupIngameTutorial.PATH)?.SetCallback(completed);
    }

    /// <summary>The home screen with the tutorial track's play in front of it.</summary>
    public static void PlayTutorialTrack()
    {
        SceneLoadManager.LoadHome();
        Global.Play(WebApi.Config.Value?.WebConfig.TutorialPID ?? Web.Config.WebConfig.DEFAULT_TUTORIAL_PID, TUTORIAL_DIFFICULTY,
            fromArtist: false, showad: false, rewardad: false);
    }

    /// <summary>The walkthrough after a first nickname: its end is reported, then the tutorial play starts.</summary>
    public static void ShowFirstTutorial() => ShowTutorial(() =>
    {
        AmplitudeManager.Send(new AmplitudeEventFinishTutorial1());
        PlayTutorialTrack();
    });
}
