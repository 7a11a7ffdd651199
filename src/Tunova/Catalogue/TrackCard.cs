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

    /// <summary>The size of a mark made by <see cref="Mark"/>: room for a short word at 16 units.</summary>
    public static readonly System.Numerics.Vector2 MARK_SIZE = new(80, 24);

    /// <summary>A small premium-trial badge in a card's corner, clear of the cover's own title at its foot.</summary>
    public static Image PremiumMark(View parent) => Mark(parent, "ImagePremiumExperience", CatalogueLook.PREMIUM, "track.mark.trial").Top(0, 6, 80, 26);

    /// <summary>A small pill that says what it marks: the localized word of <paramref name="key"/> on <paramref name="color"/>.</summary>
    public static Image Mark(View parent, string name, Engine.Color color, string key)
    {
        var mark = CatalogueViews.Panel(parent, name, color);
        mark.RaycastTarget = false;
        mark.SizeDelta = MARK_SIZE;
        var label = CatalogueViews.Label(mark, "Text", 16, ShellTheme.BACKGROUND);
        label.Stretch();
        // A margin inside the pill, so that no wording touches its ends.
        label.OffsetMin = new System.Numerics.Vector2(4, 0);
        label.OffsetMax = new System.Numerics.Vector2(-4, 0);
        CatalogueViews.LabelOf(mark).Value = SceneManager.L[key];
        return mark;
    }
}
