using Tunova.Analytics;
using Tunova.Engine.Views;
using Tunova.Scenes;
using Tunova.UI.Controls;
using Tunova.Web.Api;

namespace Tunova.UI;

/// <summary>The click every track card shares: analytics with the card's path, then the track page.</summary>
public static class TrackCard
{
    /// <summary>Sets the analytics path, sends "CLICK_SONG" and opens the track page; a card without a real ID does nothing.</summary>
    public static void Open(ProductInfo? product, int difficulty, string path)
    {
        if (product == null || product.ID is 0 or -1)
        {
            return;
        }
        AmplitudeManager.Path = path;
        PlayAnalytics.Send(new AmplitudeEventClickSong(product, path));
        Global.ShowTrackPopup(product.ID, false, difficulty, false, null, null);
    }

    /// <summary>A small premium-trial badge in a card's corner.</summary>
    public static Image PremiumMark(View parent)
    {
        var mark = CatalogueViews.Panel(parent, "ImagePremiumExperience", CatalogueLook.PREMIUM).Top(0, 6, 80, 26);
        CatalogueViews.Label(mark, "Text", 16, ShellTheme.BACKGROUND).Stretch();
        CatalogueViews.LabelOf(mark).Value = SceneManager.L["track.mark.trial"];
        return mark;
    }
}
