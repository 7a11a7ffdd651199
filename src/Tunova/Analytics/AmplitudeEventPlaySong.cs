using Tunova.UserConfig;
using Tunova.Web.Api;

namespace Tunova.Analytics;

/// <summary>A play starting: the chart, the drop-speed and note-skin settings, and whether the track is bought.</summary>
public class AmplitudeEventPlaySong : AmplitudeEvent
{
    /// <param name="difficulty">0 easy, 1 normal, 2 hard.</param>
    public AmplitudeEventPlaySong(ProductInfo product, int difficulty)
    {
        AddProperty("Level", product.Difficulty[difficulty]);
        AddProperty("Mode", difficulty);
        AddProperty("ProductID", product.ID);
        AddProperty("Product", ProductName(product));
        AddProperty("Speed", UserConfigs.DropSpeed.Value);
        AddProperty("Skin", UserConfigs.SkinSetting.Value);
        AddProperty("Status", product.IsPurchased ? "purchased" : "free");
    }

    public override string Name => "PLAY_SONG";
}
