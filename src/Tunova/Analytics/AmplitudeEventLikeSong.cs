/*
 * Reads the track's ID and its ProductName text at construction, so an event still waiting in the
 * queue keeps that text.
 */
using Tunova.Web.Api;

namespace Tunova.Analytics;

/// <summary>A track liked.</summary>
public sealed class AmplitudeEventLikeSong : AmplitudeEvent
{
    public AmplitudeEventLikeSong(ProductInfo product)
    {
        AddProperty("ProductID", product.ID);
        AddProperty("Product", ProductName(product));
    }

    public override string Name => "LIKE_SONG";
}
