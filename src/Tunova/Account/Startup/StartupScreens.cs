using Tunova.Engine.Resources;
using Tunova.UI;

namespace Tunova.Scenes;

/// <summary>Registers the start-up screens and their popup at their resource paths.</summary>
public static class StartupScreens
{
    public static void Register(ResourceRegistry resources)
    {
        resources.Register<Scene>(SceneLoading.PATH, () => new SceneLoading());
        resources.Register<Scene>(ScenePolicy.PATH, () => new ScenePolicy());
        resources.Register<Scene>(SceneLogin.PATH, () => new SceneLogin());
        resources.Register<Scene>(SceneNickname.PATH, () => new SceneNickname());
        resources.Register<Popup>(PopupVynEvent.PATH, () => new PopupVynEvent());
    }

    /// <summary>Registers the autoplay start-up for <paramref name="trackId"/> at <see cref="SceneAutoplay.PATH"/>.</summary>
    public static void RegisterAutoplay(ResourceRegistry resources, long trackId, int difficulty) =>
        resources.Register<Scene>(SceneAutoplay.PATH, () => new SceneAutoplay(trackId, difficulty));
}
