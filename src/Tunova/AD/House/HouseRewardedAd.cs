namespace Tunova.AD;

/// <summary>A house rewarded advert: the promotion card counts down and then grants its reward; closing early forfeits it.</summary>
public sealed class HouseRewardedAd(HouseAds ads, string adUnitId) : HouseFullScreenAd(ads, adUnitId), IRewardedAd
{
    /// <summary>What every house rewarded advert grants: one premium trial play.</summary>
    public static readonly Reward REWARD = new("premium_trial", 1);

    public event EventHandler<AdFailedEventArgs>? OnAdFailedToShow;

    public event EventHandler<Reward>? OnUserEarnedReward;

    public void Show()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (!IsLoaded())
        {
            OnAdFailedToShow?.Invoke(this, new AdFailedEventArgs("the advert is not loaded"));
            return;
        }

        var overlay = Open(Ads.Timings.Countdown, rewarded: true, clickable: false);
        if (overlay is null)
        {
            OnAdFailedToShow?.Invoke(this, new AdFailedEventArgs("another advert is on screen"));
            return;
        }

        overlay.Completed += () => OnUserEarnedReward?.Invoke(this, REWARD);
    }
}
