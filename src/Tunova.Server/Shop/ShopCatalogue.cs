/*
 * Holds the shop's fixed stock as one static list, which the item list endpoint walks in order to
 * build its answer. Vyn packs and icons go through two small helpers that fill in their common
 * fields; the other goods are written out in full. Type, alias and duration steer what the item
 * ledger later grants.
 */
using Tunova.Server.Users;

namespace Tunova.Server.Shop;

/// <summary>
/// What the shop sells, in the order the game lists it. The premium package of ID 2 is the one whose remaining time
/// the game counts down in its shop.
/// </summary>
public static class ShopCatalogue
{
    public const long PREMIUM_30_DAYS = 2;

    /// <summary>
    /// After the description come price, original price, duration, count, bonus, store product ID
    /// and colour. The 30-day premium thus costs 700 with 1000 as its original price. A skin
    /// without a duration is owned for good and cannot be bought twice; the 30-day Sketch can, and
    /// then runs on from its current end.
    /// </summary>
    public static IReadOnlyList<ShopItem> All { get; } =
    [
        Pack(101, 100, 0, "tunova.vyn.100", 0x60A5FA),
        Pack(102, 500, 50, "tunova.vyn.500", 0x818CF8),
        Pack(103, 1200, 200, "tunova.vyn.1200", 0xA78BFA),
        Pack(104, 3000, 700, "tunova.vyn.3000", 0xE879F9),
        new(1, ShopItem.CATEGORY_PACKAGE, ShopItem.TYPE_PREMIUM, "", "Premium 7 days", "Every premium track and no adverts for a week.",
            300, null, TimeSpan.FromDays(7), 1, 0, "", 0xB07CFF),
        new(PREMIUM_30_DAYS, ShopItem.CATEGORY_PACKAGE, ShopItem.TYPE_PREMIUM, "", "Premium 30 days", "Every premium track and no adverts for a month.",
            700, 1000, TimeSpan.FromDays(30), 1, 0, "", 0x8200DC),
        new(3, ShopItem.CATEGORY_PACKAGE, ShopItem.TYPE_AD_SKIP, "", "No adverts", "Plays without adverts, for good.",
            900, null, null, 1, 0, "", 0x16C698),
        new(21, ShopItem.CATEGORY_RENAME, ShopItem.TYPE_RENAME, "", "Rename ticket", "Pays for one change of your nickname.",
            100, null, null, 1, 0, "", 0xFBBF24),
        new(31, ShopItem.CATEGORY_SKIN, ShopItem.TYPE_SKIN, Skins.NEON, "Neon", "Glowing notes on a dark highway.",
            120, null, null, 1, 0, "", 0x22D3EE),
        new(32, ShopItem.CATEGORY_SKIN, ShopItem.TYPE_SKIN, Skins.HIGH_CONTRAST, "High contrast", "Bold notes that are easy to read.",
            120, 150, null, 1, 0, "", 0xF8FAFC),
        new(33, ShopItem.CATEGORY_SKIN, ShopItem.TYPE_SKIN, Skins.SKETCH, "Sketch (30 days)", "Notes drawn in pencil, for 30 days.",
            80, null, TimeSpan.FromDays(30), 1, 0, "", 0xA3A3A3),
        Icon(41, ProfileIcons.BELLFROG, "Bell frog", 150),
        Icon(42, ProfileIcons.FOREST_SHAMAN, "Forest shaman", 150),
        Icon(43, ProfileIcons.RABBIT_PUNCH, "Rabbit punch", 200),
        Icon(44, ProfileIcons.SPACEMAN, "Spaceman", 250),
    ];

    /// <summary>
    /// The price stays 0 because packs are not sold for Vyn: the item purchase refuses this
    /// category before any debit. For 500 and 50 the description reads "500 Vyn and 50 more"; with
    /// no bonus it repeats the title.
    /// </summary>
    private static ShopItem Pack(long id, long vyn, long bonus, string storeProductId, uint colour) =>
        new(id, ShopItem.CATEGORY_VYN, ShopItem.TYPE_VYN, "", $"{vyn} Vyn", bonus > 0 ? $"{vyn} Vyn and {bonus} more" : $"{vyn} Vyn",
            0, null, null, vyn, bonus, storeProductId, colour);

    /// <summary>
    /// With no duration the ledger stores no end, so a second purchase of the same icon is refused.
    /// </summary>
    private static ShopItem Icon(long id, string alias, string title, long price) =>
        new(id, ShopItem.CATEGORY_ICON, ShopItem.TYPE_ICON, alias, title, "A profile icon beside your nickname.", price, null, null, 1, 0, "", 0xF472B6);
}
