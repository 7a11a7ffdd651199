namespace Tunova.Server.Shop;

/// <summary>
/// Something the shop offers. Vyn packs (category 0) are bought with money through the store and credited against
/// its receipt; everything else is bought with Vyn.
/// </summary>
/// <param name="Category">0 Vyn pack, 1 package, 2 rename ticket, 3 note skin, 4 profile icon.</param>
/// <param name="Type">What the item grants: one of the TYPE_ constants.</param>
/// <param name="Alias">The skin's or icon's key; empty for other kinds.</param>
/// <param name="PriceVyn">Price in Vyn; 0 for a Vyn pack.</param>
/// <param name="OriginalPriceVyn">The price before a sale; null when the item is not on sale.</param>
/// <param name="Duration">How long the item lasts once granted; null for good.</param>
/// <param name="Count">Vyn in a pack before its bonus, or tickets in a rename item; 1 for the rest.</param>
/// <param name="Bonus">Vyn a pack adds on top of <paramref name="Count"/>.</param>
/// <param name="StoreProductId">The store's product of a Vyn pack; empty for the rest.</param>
/// <param name="Colour">Colour of the item's picture (0xRRGGBB).</param>
public sealed record ShopItem(
    long Id, int Category, string Type, string Alias, string Title, string Description, long PriceVyn, long? OriginalPriceVyn,
    TimeSpan? Duration, long Count, long Bonus, string StoreProductId, uint Colour)
{
    public const int CATEGORY_VYN = 0;
    public const int CATEGORY_PACKAGE = 1;
    public const int CATEGORY_RENAME = 2;
    public const int CATEGORY_SKIN = 3;
    public const int CATEGORY_ICON = 4;

    public const string TYPE_VYN = "vyn";
    public const string TYPE_PREMIUM = "premium";
    public const string TYPE_AD_SKIP = "adskip";
    public const string TYPE_RENAME = "rename";
    public const string TYPE_SKIN = "skin";
    public const string TYPE_ICON = "icon";
    public const string TYPE_NICKNAME_SKIN = "nickname_skin";

    /// <summary>Whether owning it once is owning it for good, so that a second purchase is refused.</summary>
    public bool IsPermanentGood => Duration is null && Type is TYPE_AD_SKIP or TYPE_SKIN or TYPE_ICON or TYPE_NICKNAME_SKIN;

    /// <summary>Vyn a pack credits, bonus included.</summary>
    public long PackVyn => Count + Bonus;

    public static ShopItem? Find(long id) => ShopCatalogue.All.FirstOrDefault(item => item.Id == id);

    public static ShopItem? FindPack(string storeProductId) =>
        ShopCatalogue.All.FirstOrDefault(item => item.Category == CATEGORY_VYN && item.StoreProductId == storeProductId);
}
