namespace Tunova.AD;

/// <summary>
/// The advertising services the game talks to: the advert service that serves interstitials, rewarded videos and
/// banners by ad unit identifier, and the video network. Frame thread only.
/// </summary>
public interface IAdPlatform
{
    IVideoAdNetwork VideoNetwork { get; }

    /// <summary>Starts the advert service; adverts created before it fail to load.</summary>
    void Initialize();

    IInterstitialAd CreateInterstitial(string adUnitId);

    IRewardedAd CreateRewardedAd(string adUnitId);

    /// <summary>
    /// A banner of the standard banner size across the screen, its top edge <paramref name="top"/> canvas units below
    /// the top of the screen (0: at the top), not yet loaded.
    /// </summary>
    IBannerView CreateBanner(string adUnitId, float top);
}
