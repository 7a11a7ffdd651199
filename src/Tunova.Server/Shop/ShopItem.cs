namespace Tunova.Server.Shop;

/// <summary>Something the shop sells for Vyn: for now the note skins beyond the default one.</summary>
/// <param name="Alias">The skin's key, as the game names its skins.</param>
/// <param name="Colour">Colour of the item's picture (0xRRGGBB).</param>
public sealed record ShopItem(long Id, int Category, string Alias, string Title, string Description, int PriceVyn, uint Colour)
{
    public const int CATEGORY_SKIN = 3;

    public static IReadOnlyList<ShopItem> All { get; } =
    [
        new(31, CATEGORY_SKIN, Users.Skins.NEON, "Neon", "Glowing notes on a dark highway.", 120, 0x22D3EE),
        new(32, CATEGORY_SKIN, Users.Skins.HIGH_CONTRAST, "High contrast", "Bold notes that are easy to read.", 120, 0xF8FAFC),
        new(33, CATEGORY_SKIN, Users.Skins.SKETCH, "Sketch", "Notes drawn in pencil.", 150, 0xA3A3A3),
    ];

    public static ShopItem? Find(long id) => All.FirstOrDefault(item => item.Id == id);
}
