using Tunova.Engine.Resources;
using Tunova.Scenes;

namespace Tunova.UI;

/// <summary>The shop's screen and popups by resource path; the items' pictures are drawn by <see cref="ShopArt"/>.</summary>
public static class EconomyTemplates
{
    /// <summary>Registers every template of the shop; the composition root calls it before the shell starts.</summary>
    public static void Register(ResourceRegistry resources)
    {
        resources.Register<Scene>(SceneItemShop.PATH, () => new SceneItemShop());
        resources.Register(PopupSkinPurchase.PATH, () => new PopupSkinPurchase());
        resources.Register(PopupRename.PATH, () => new PopupRename());
        resources.Register(PopupCoupon.PATH, () => new PopupCoupon());
        resources.Register(PopupStoreCheckout.PATH, () => new PopupStoreCheckout());
    }
}
