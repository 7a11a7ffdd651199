using Tunova.Engine;
using Tunova.Engine.Graphics;
using Tunova.Engine.Resources;
using Tunova.Scenes;

namespace Tunova.UI;

/// <summary>The shop's screen, popups and sprites by resource path.</summary>
public static class EconomyTemplates
{
    /// <summary>How many Vyn pack and package sprites are drawn.</summary>
    private const int PACK_SPRITES = 4;

    private static readonly long[] packages = [1, 2, 3, 21];

    /// <summary>Registers every template of the shop; the composition root calls it before the shell starts.</summary>
    public static void Register(ResourceRegistry resources)
    {
        resources.Register<Scene>(SceneItemShop.PATH, () => new SceneItemShop());
        resources.Register(PopupSkinPurchase.PATH, () => new PopupSkinPurchase());
        resources.Register(PopupRename.PATH, () => new PopupRename());
        resources.Register(PopupCoupon.PATH, () => new PopupCoupon());
        resources.Register(PopupStoreCheckout.PATH, () => new PopupStoreCheckout());
        for (var i = 0; i < PACK_SPRITES; i++)
        {
            // Bigger packs, bigger and brighter coins.
            var size = 72 + i * 16;
            var colour = Color.Lerp(Color.White, ControlShopVynItem.VYN, 0.6f + i * 0.1f);
            var sprite = new Lazy<Sprite>(() => SpriteFactory.Circle(size, colour));
            resources.Register(ControlShopVynItem.SPRITE + i, () => sprite.Value);
        }
        foreach (var id in packages)
        {
            var colour = id == 21 ? ControlShopVynItem.VYN : ControlShopPackageItem.PACKAGE;
            var sprite = new Lazy<Sprite>(() => SpriteFactory.VerticalGradient(96, 96, colour, ShellTheme.CARD));
            resources.Register(ControlShopPackageItem.SPRITE + id, () => sprite.Value);
        }
    }
}
