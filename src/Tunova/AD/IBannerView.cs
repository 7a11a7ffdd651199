namespace Tunova.AD;

/// <summary>A strip advert that stays on screen over the views. Events are raised on the frame thread.</summary>
public interface IBannerView
{
    event EventHandler? OnAdLoaded;

    event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;

    event EventHandler? OnAdOpening;

    event EventHandler? OnAdClosed;

    event EventHandler? OnAdLeavingApplication;

    /// <summary>Loads the banner; it shows once loaded.</summary>
    void LoadAd();

    void Show();

    void Hide();

    /// <summary>Removes the banner; no event comes afterwards.</summary>
    void Destroy();
}
