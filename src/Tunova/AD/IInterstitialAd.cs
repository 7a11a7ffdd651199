namespace Tunova.AD;

/// <summary>A full-screen advert shown between screens. Events are raised on the frame thread.</summary>
public interface IInterstitialAd
{
    event EventHandler? OnAdLoaded;

    event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;

    event EventHandler? OnAdOpening;

    event EventHandler? OnAdClosed;

    /// <summary>The player followed the advert to what it promotes.</summary>
    event EventHandler? OnAdLeavingApplication;

    /// <summary>Starts loading; <see cref="OnAdLoaded"/> or <see cref="OnAdFailedToLoad"/> follows on a later frame.</summary>
    void LoadAd();

    bool IsLoaded();

    /// <summary>Shows the loaded advert; it must be loaded again to be shown again.</summary>
    void Show();

    /// <summary>Releases the advert; no event comes afterwards.</summary>
    void Destroy();
}
