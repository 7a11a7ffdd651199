using Microsoft.Extensions.Logging;

namespace Tunova.AD;

/// <summary>A house interstitial: the promotion card with a close button; clicking the promotion follows it.</summary>
public sealed class HouseInterstitialAd(HouseAds ads, string adUnitId) : HouseFullScreenAd(ads, adUnitId), IInterstitialAd
{
    public event EventHandler? OnAdLeavingApplication;

    public void Show()
    {
        var overlay = Open(countdown: 0, rewarded: false, clickable: true);
        if (overlay is null)
        {
            Ads.Logger.LogWarning("house interstitial not shown: it is not loaded or another advert is on screen");
            return;
        }

        overlay.ClickedThrough += () => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
    }
}
