using Tunova.Engine.Resources;
using Tunova.Scenes;

namespace Tunova.UI;

/// <summary>The account's screens and popups by resource path: settings, language, credits, profile, icons and the level ladder.</summary>
public static class AccountTemplates
{
    /// <summary>Registers them; the composition root calls it before the shell starts.</summary>
    public static void Register(ResourceRegistry resources)
    {
        resources.Register<Popup>(PopupOption.PATH, () => new PopupOption());
        resources.Register<Popup>(PopupLanguage.PATH, () => new PopupLanguage());
        resources.Register<Popup>(PopupDeveloper.PATH, () => new PopupDeveloper());
        resources.Register<Scene>(SceneMyProfile.PATH, () => new SceneMyProfile());
        resources.Register<Popup>(PopupSelectIcon.PATH, () => new PopupSelectIcon());
        resources.Register<Popup>(PopupLevelDetail.PATH, () => new PopupLevelDetail());
        ProfileIconSprites.Register(resources);
    }
}
