namespace Tunova.AD;

/// <summary>A full-screen advert that grants a reward when watched to its end. Events are raised on the frame thread.</summary>
public interface IRewardedAd
{
    event EventHandler? OnAdLoaded;

    event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;

    event EventHandler? OnAdOpening;

    event EventHandler<AdFailedEventArgs>? OnAdFailedToShow;

    event EventHandler<Reward>? OnUserEarnedReward;

    event EventHandler? OnAdClosed;

    /// <summary>Starts loading; <see cref="OnAdLoaded"/> or <see cref="OnAdFailedToLoad"/> follows on a later frame.</summary>
    void LoadAd();

    bool IsLoaded();

    /// <summary>Shows the loaded advert, once.</summary>
    void Show();

    /// <summary>Releases the advert; no event comes afterwards.</summary>
    void Destroy();
}
