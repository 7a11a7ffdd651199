using System.Text.Json;
using System.Text.Json.Nodes;
using R3;

namespace Tunova.Web.Api;

/// <summary>A shop item: a package, rename ticket, skin or icon; or, in its short form, a Vyn pack.</summary>
public sealed class ItemInfo
{
    /// <summary>The item whose expiry the shop counts down (the premium package).</summary>
    public const long PREMIUM_ITEM_ID = 2;

    public ItemInfo(JsonNode json)
    {
        Description = json.RequiredText("description");
        ExpiredAfter = json.Required<long>("expired_after");
        ItemID = ReadItemID(json);
        ItemType = json.AbsentOrNull("item_type", "none");
        ItemAlias = json.AbsentOrNull("alias", "");
        ItemImageUrl = json.RequiredText("item_image_url");
        NumberOfItems = json.Required<long>("number_of_items");
        PriceVyn = json.Required<long>("price_vyn");
        OriginalPriceVyn = json.NullAs("original_price_vyn", 0L);
        Title = json.RequiredText("title");
        Category = json.Required<long>("category");
        Purchaseble = json.Absent("purchasable", true);
        if (ItemID == PREMIUM_ITEM_ID)
        {
            RemainTime.Value = ExpiredAfter;
        }
    }

    /// <summary>
    /// The short form of a Vyn pack, numbered by its place among the packs, with the store product it is checked out
    /// as ("store_product_id", absent → empty: the store cannot sell it).
    /// </summary>
    public ItemInfo(JsonNode json, int index)
    {
        Category = json.Required<long>("category");
        Bonus = json.Required<long>("bonus");
        Amount = json.Required<long>("amount");
        Index = index;
        Purchaseble = json.Absent("purchasable", true);
        StoreProductID = json.AbsentOrNull("store_product_id", "");
    }

    /// <summary>Seconds left of the premium package, published whenever its record is read; the shop shows it.</summary>
    public static ReactiveProperty<long> RemainTime => GameServices.Current.Web.PremiumRemainTime;

    public string Description { get; } = "";

    /// <summary>Seconds until the item expires.</summary>
    public long ExpiredAfter { get; }

    /// <summary>-1 when the service gave no readable ID.</summary>
    public long ItemID { get; } = -1;

    public string ItemType { get; } = "";

    public string ItemAlias { get; } = "";

    public string ItemImageUrl { get; } = "";

    public long NumberOfItems { get; }

    public long PriceVyn { get; }

    public long OriginalPriceVyn { get; set; }

    public string Title { get; } = "";

    public long Category { get; }

    public bool Purchaseble { get; }

    /// <summary>Vyn in the pack (short form only).</summary>
    public long Amount { get; }

    public long Bonus { get; }

    public int Index { get; }

    /// <summary>The store's product of a Vyn pack (short form only).</summary>
    public string StoreProductID { get; } = "";

    private static long ReadItemID(JsonNode json)
    {
        try
        {
            return json.AbsentOrNull("item_id", -1L);
        }
        catch (JsonException)
        {
            return -1;
        }
    }
}
