using Tunova.Engine.Audio;
using Tunova.Engine.Preferences;
using Tunova.Engine.Resources;
using Tunova.Guides;
using Tunova.UI;
using Tunova.UI.Controls;

namespace Tunova.Scenes;

/// <summary>
/// Registers the play screen and its popups: "scene/play", "popup/sync2", "popup/dropspeed",
/// "popup/ingametutorial", "popup/alertTutorial", the note skins and the code-made count-in and metronome sounds.
/// The composition root calls it before <see cref="TunovaApp.Create"/>.
/// </summary>
public static class PlayScreens
{
    /// <param name="resources">The loop's registry.</param>
    /// <param name="audio">The device the play's players and sounds are made on.</param>
    /// <param name="preferences">The settings store, for the lane key layout.</param>
    /// <param name="testModeForRun">Every play of this run plays by itself and sends nothing: the desktop's <c>--autoplay</c>.</param>
    /// <param name="paintSkinsAhead">Paints the note skins off the frame thread now, so that the first play starts without a stall.</param>
    public static void Register(ResourceRegistry resources, IAudioDevice audio, IPreferences preferences, bool testModeForRun = false, bool paintSkinsAhead = false)
    {
        LaneKeyLayout.Init(preferences);
        if (!resources.Contains(NoteSkins.PathOf(NoteSkins.DEFAULT)))
        {
            NoteSkins.Register(resources, paintSkinsAhead);
        }
        RegisterClip(resources, audio, CountdownClip.PATH, CountdownClip.Sound);
        RegisterClip(resources, audio, PopupSync2.METRONOME_PATH, PopupSync2.MetronomeSound);
        resources.Register<Scene>(ScenePlay.PATH, () => new ScenePlay(resources, audio, testModeForRun));
        resources.Register<Popup>(PopupSync2.PATH, () => new PopupSync2(resources, audio));
        resources.Register<Popup>(PopupDropSpeed.PATH, () => new PopupDropSpeed());
        resources.Register<Popup>(PopupIngameTutorial.PATH, () => new PopupIngameTutorial());
        resources.Register<Popup>(PopupIngameTutorial.ALERT_PATH, () => new PopupAlert());
    }

    // Made on first use and shared by every play for the app's life.
    private static void RegisterClip(ResourceRegistry resources, IAudioDevice audio, string path, Func<PcmAudio> make)
    {
        var clip = new Lazy<IAudioClip>(() => audio.CreateClip(make(), path));
        resources.Register(path, () => clip.Value);
    }
}
