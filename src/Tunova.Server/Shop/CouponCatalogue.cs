using Tunova.Server.Users;

namespace Tunova.Server.Shop;

/// <summary>
/// The coupon codes the service honours, each once per account, with what each grants. Codes are twelve letters and
/// digits; the player may type them in any case and with dashes between the groups of four.
/// </summary>
public static class CouponCatalogue
{
    public const int CODE_LENGTH = 12;

    /// <summary>A code and what it grants (an item of the shop's kinds, not necessarily one the shop sells).</summary>
    public sealed record Coupon(string Code, ShopItem Grant);

    public static IReadOnlyList<Coupon> All { get; } =
    [
        new("WELCOMEVYN50", Grant(ShopItem.TYPE_VYN, "", "500 Vyn", 500)),
        new("RAINBOWNAME1", Grant(ShopItem.TYPE_NICKNAME_SKIN, NicknameSkins.RAINBOW, "Rainbow nickname", 1)),
        new("RENAMEFREE01", Grant(ShopItem.TYPE_RENAME, "", "Rename ticket", 1)),
        new("PREMIUMWEEK1", Grant(ShopItem.TYPE_PREMIUM, "", "Premium 7 days", 1, TimeSpan.FromDays(7))),
        new("FROGICON2026", Grant(ShopItem.TYPE_ICON, ProfileIcons.BELLFROG, "Bell frog icon", 1)),
    ];

    /// <summary>The coupon of a code as the player typed it (blanks, dashes and case ignored); null when none.</summary>
    public static Coupon? Find(string typed)
    {
        var code = Normalize(typed);
        return All.FirstOrDefault(coupon => coupon.Code == code);
    }

    public static string Normalize(string typed) => string.Concat(typed.Where(c => c != '-' && !char.IsWhiteSpace(c))).ToUpperInvariant();

    private static ShopItem Grant(string type, string alias, string title, long count, TimeSpan? duration = null) =>
        new(0, -1, type, alias, title, "", 0, null, duration, count, 0, "", 0);
}
