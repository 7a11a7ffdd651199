using Tunova.Engine.Resources;
using Tunova.Scenes;

namespace Tunova.UI;

/// <summary>The templates of the catalogue, the rankings, the level-up and reward notices, the song challenge, by resource path.</summary>
public static class CatalogueTemplates
{
    /// <summary>Registers every template of these screens; the composition root calls it before the shell starts.</summary>
    public static void Register(ResourceRegistry resources)
    {
        resources.Register<Scene>(SceneHome2.PATH, () => new SceneHome2());
        resources.Register<Scene>(SceneRanking.PATH, () => new SceneRanking());
        resources.Register<Scene>(SceneTracks2.PATH, () => new SceneTracks2());
        resources.Register<Scene>(SceneSearch2.PATH, () => new SceneSearch2());
        resources.Register(PopupArtist.PATH, () => new PopupArtist());
        resources.Register(PopupTrack2.PATH, () => new PopupTrack2());
        resources.Register(PopupAddMusic.PATH, () => new PopupAddMusic());
        resources.Register(PopupEvent.PATH, () => new PopupEvent());
        resources.Register(PopupTrackRanking.PATH, () => new PopupTrackRanking());
        resources.Register(PopupLevelUp.PATH, () => new PopupLevelUp());
        resources.Register(PopupRewardInfo.PATH, () => new PopupRewardInfo());
        resources.Register(PopupOntoEvent.PATH, () => new PopupOntoEvent());
        resources.Register(PopupOntologyRanking.PATH, () => new PopupOntologyRanking());
    }
}
