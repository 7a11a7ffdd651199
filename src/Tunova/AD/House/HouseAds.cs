using Microsoft.Extensions.Logging;
using Tunova.Engine.Routines;
using Tunova.Engine.Views;
using Tunova.UI;

namespace Tunova.AD;

/// <summary>
/// The desktop's advertising: house adverts for the game's own catalogue, drawn as views on the advert layer the
/// shell hands in (the canvas root, so that they cover everything). Adverts load after a short delay on the frame
/// clock; at most one full-screen advert is on screen at a time, and while it is the game has lost the window focus
/// (<see cref="AdFocusBackend"/>). Frame thread only.
/// </summary>
public sealed class HouseAds : IAdPlatform
{
    private readonly Localization2 localization;
    private int promotion;

    /// <param name="layer">The view the adverts are shown in, above everything else in it.</param>
    /// <param name="localization">The game's texts.</param>
    /// <param name="logger">Where the house adverts note what they could not do.</param>
    /// <param name="timings">The pace of loading and countdowns; the defaults without it.</param>
    public HouseAds(View layer, Localization2 localization, ILogger logger, HouseAdTimings? timings = null)
    {
        Layer = layer;
        this.localization = localization;
        Logger = logger;
        Timings = timings ?? new HouseAdTimings();
        VideoNetwork = new HouseVideoAdNetwork(this);
    }

    public View Layer { get; }

    public HouseAdTimings Timings { get; }

    public IVideoAdNetwork VideoNetwork { get; }

    /// <summary>Whether <see cref="Initialize"/> has run.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Where a clicked promotion leads (the shell opens the shop's premium page); nothing while unset.</summary>
    public Action? ClickThrough { get; set; }

    /// <summary>The full-screen advert on screen, or null.</summary>
    public HouseAdOverlay? Shown => shown is { IsDestroyed: false } ? shown : null;

    internal ILogger Logger { get; }

    private HouseAdOverlay? shown;

    public void Initialize() => IsInitialized = true;

    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseInterstitialAd(this, adUnitId);

    public IRewardedAd CreateRewardedAd(string adUnitId) => new HouseRewardedAd(this, adUnitId);

    public IBannerView CreateBanner(string adUnitId, float top) => new HouseBannerView(this, adUnitId, localization, top);

    /// <summary>Runs <paramref name="done"/> after the load delay; null when the layer is gone and nothing can load.</summary>
    internal Routine? AfterLoadDelay(Action done) => Layer.IsDestroyed ? null : Layer.Delay(Timings.LoadDelay, done);

    /// <summary>
    /// Loads an advert of the ad unit: after the delay <paramref name="loaded"/>, or <paramref name="failed"/> with the
    /// reason (the service not initialised, no ad unit identifier, the layer gone). The routine, to stop it, or null.
    /// </summary>
    internal Routine? Load(string adUnitId, Action loaded, Action<string> failed)
    {
        var routine = AfterLoadDelay(() =>
        {
            if (!IsInitialized)
            {
                failed("the advert service is not initialised");
            }
            else if (adUnitId.Length == 0)
            {
                failed("no ad unit identifier is set");
            }
            else
            {
                loaded();
            }
        });
        if (routine is null)
        {
            failed("the advert layer is gone");
        }

        return routine;
    }

    /// <summary>Puts a full-screen advert on the layer; null when one is already shown or the layer is gone.</summary>
    internal HouseAdOverlay? Open(float countdown, bool rewarded, bool clickable)
    {
        if (Shown is not null || Layer.IsDestroyed)
        {
            return null;
        }

        var overlay = new HouseAdOverlay(localization, promotion++, countdown, rewarded, clickable);
        overlay.ClickedThrough += () => ClickThrough?.Invoke();
        Layer.Add(overlay);
        shown = overlay;
        return overlay;
    }
}
