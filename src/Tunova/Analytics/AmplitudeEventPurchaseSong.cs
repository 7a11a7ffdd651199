/*
 * Describes the bought track by the same two properties as LIKE_SONG, so the event's name is what
 * tells them apart.
 */
using Tunova.Web.Api;

namespace Tunova.Analytics;

/// <summary>A track bought.</summary>
public sealed class AmplitudeEventPurchaseSong : AmplitudeEvent
{
    public AmplitudeEventPurchaseSong(ProductInfo product)
    {
        AddProperty("ProductID", product.ID);
        AddProperty("Product", ProductName(product));
    }

    public override string Name => "PURCHASE_SONG";
}
