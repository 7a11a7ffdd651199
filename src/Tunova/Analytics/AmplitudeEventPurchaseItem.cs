/*
 * Identifies the purchase by one property, Item, which joins the item's type and title with a dot.
 */
using Tunova.Web.Api;

namespace Tunova.Analytics;

/// <summary>A package, icon or skin bought.</summary>
public sealed class AmplitudeEventPurchaseItem : AmplitudeEvent
{
    public AmplitudeEventPurchaseItem(ItemInfo item)
    {
        AddProperty("Item", item.ItemType + "." + item.Title);
    }

    public override string Name => "PURCHASE_ITEM";
}
