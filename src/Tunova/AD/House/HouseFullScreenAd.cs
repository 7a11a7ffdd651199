/*
 * Carries one full-screen advert through load, show and close. LoadAd asks HouseAds for a delayed
 * load, Loaded sets the loaded flag, and a subclass's Show calls Open, which spends the flag, so
 * LoadAd must run again before the next showing. Destroy ends the cycle for good.
 */
using Tunova.Engine.Routines;

namespace Tunova.AD;

/// <summary>What the house interstitial and rewarded adverts share: loading after the delay, and being shown once per load.</summary>
public abstract class HouseFullScreenAd
{
    private readonly string adUnitId;
    private Routine? loading;
    private HouseAdOverlay? overlay;
    private bool loaded;

    protected HouseFullScreenAd(HouseAds ads, string adUnitId)
    {
        Ads = ads;
        this.adUnitId = adUnitId;
    }

    public event EventHandler? OnAdLoaded;

    public event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;

    public event EventHandler? OnAdOpening;

    public event EventHandler? OnAdClosed;

    protected HouseAds Ads { get; }

    protected bool IsDestroyed { get; private set; }

    public bool IsLoaded() => loaded;

    public void LoadAd()
    {
        // A call during a load, or with an advert waiting, does nothing, so two loads never run
        // side by side.
        if (IsDestroyed || loaded || loading is { IsRunning: true })
        {
            return;
        }

        loading = Ads.Load(adUnitId, Loaded, message => OnAdFailedToLoad?.Invoke(this, new AdFailedEventArgs(message)));
    }

    public void Destroy()
    {
        IsDestroyed = true;
        loaded = false;
        loading?.Stop();
        // IsDestroyed is already set, so the Closed handler this triggers clears the field without
        // raising OnAdClosed.
        overlay?.Close();
    }

    /// <summary>Puts the loaded advert on screen and raises the opening event; null when it cannot be shown now.</summary>
    protected HouseAdOverlay? Open(float countdown, bool rewarded, bool clickable)
    {
        if (IsDestroyed || !loaded)
        {
            return null;
        }

        overlay = Ads.Open(countdown, rewarded, clickable);
        if (overlay is null)
        {
            return null;
        }

        // Spent only once the overlay is up: if another advert holds the screen, this one stays
        // loaded for a later Show.
        loaded = false;
        overlay.Closed += _ =>
        {
            overlay = null;
            if (!IsDestroyed)
            {
                OnAdClosed?.Invoke(this, EventArgs.Empty);
            }
        };
        OnAdOpening?.Invoke(this, EventArgs.Empty);
        return overlay;
    }

    private void Loaded()
    {
        loaded = true;
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }
}
