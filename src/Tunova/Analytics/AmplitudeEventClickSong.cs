using Tunova.Web.Api;

namespace Tunova.Analytics;

/// <summary>A track opened, with where the player came from.</summary>
public sealed class AmplitudeEventClickSong : AmplitudeEvent
{
    public AmplitudeEventClickSong(ProductInfo product, string path)
    {
        AddProperty("ProductID", product.ID);
        AddProperty("Product", ProductName(product));
        AddProperty("Path", path);
    }

    public override string Name => "CLICK_SONG";
}
