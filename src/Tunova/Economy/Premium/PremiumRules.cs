using Tunova.Web.Api;

namespace Tunova.UI;

/// <summary>What premium changes for a track, read from the user record at the moment of asking.</summary>
public static class PremiumRules
{
    /// <summary>Whether the player may play <paramref name="product"/> without buying it.</summary>
    public static bool IsPlayable(ProductInfo product) =>
        (WebApi.UserInfo.Value?.IsPremium ?? false) || product.IsPurchased || product.Price == 0;

    /// <summary>Whether a row marks the track as not bought.</summary>
    public static bool ShowsNotPurchased(ProductInfo product) => !IsPlayable(product) && !product.PremiumExperience;
}
