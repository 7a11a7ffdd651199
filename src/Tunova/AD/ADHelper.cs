using System.Globalization;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Tunova.Web.Api;

namespace Tunova.AD;

/// <summary>
/// The game's front of its two advertising services: the advert service (an interstitial, a rewarded video and a
/// banner by ad unit identifier, from <see cref="BuildSettings"/>) and the video network (videos by placement). Free
/// players see adverts; premium players and players with an ad skip get none. An advert that is not loaded is never
/// waited for: showing it loads it for next time. Frame thread only.
/// </summary>
public static class ADHelper
{
    public const string PLACEMENT_ID_VIDEO = "video";

    public const string PLACEMENT_ID_REWARDED_VIDEO = "rewardedVideo";

    /// <summary>
    /// Advert-supported plays per interstitial: the third, sixth, … such play of a session comes after an advert, the
    /// others without one. The count lives as long as the game runs.
    /// </summary>
    public const int PLAYS_PER_ADVERT = 3;

    private static State S => GameServices.Current.Ads;

    /// <summary>Raised by <see cref="Initiate"/> with whether the video network started.</summary>
    public static event InitiatedHandler? Initiated { add => S.Initiated += value; remove => S.Initiated -= value; }

    /// <summary>Where the advert lines go: the application log.</summary>
    public static ILogger Logger { get => S.Logger; private set => S.Logger = value; }

    /// <summary>Hands in the advertising services (the house adverts on a desktop) and the log; the shell calls it once at start.</summary>
    public static void Init(IAdPlatform adPlatform, ILogger logger)
    {
        Shutdown();
        S.Platform = adPlatform;
        Logger = logger;
    }

    /// <summary>Releases every advert and forgets the services and the subscribers of <see cref="Initiated"/>.</summary>
    public static void Shutdown()
    {
        DestroyVideo();
        DropRewardedAd();
        if (S.Banner is not null)
        {
            DropBanner();
        }

        S.Platform = null;
        S.Initiated = null;
        Logger = NullLogger.Instance;
    }

    /// <summary>
    /// Starts both services for a free player: the video network with <paramref name="gameID"/> (in test mode),
    /// then <see cref="Initiated"/>, then the advert service with one interstitial and one rewarded video loading.
    /// Does nothing at all for a premium player or one with an ad skip.
    /// </summary>
    public static void Initiate(string gameID)
    {
        if (S.Platform is null || AdsBlocked)
        {
            return;
        }

        var network = S.Platform.VideoNetwork;
        var succeed = network.IsSupported && network.Initialize(gameID, testMode: true);
        S.Initiated?.Invoke(succeed);
        S.Platform.Initialize();
        RequestInterstitial();
        RequestRewardedVideo();
    }

    /// <summary>Creates and loads the interstitial (replacing the one held), with all its handlers.</summary>
    public static void RequestInterstitial()
    {
        if (S.Platform is null || AdsBlocked)
        {
            return;
        }

        DestroyVideo();
        S.Interstitial = S.Platform.CreateInterstitial(BuildSettings.Current.AdUnitInterstitial);
        S.Interstitial.OnAdLoaded += HandleOnAdLoaded;
        S.Interstitial.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        S.Interstitial.OnAdOpening += HandleOnAdOpened;
        S.Interstitial.OnAdClosed += HandleOnAdClosed;
        S.Interstitial.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        S.Interstitial.LoadAd();
    }

    /// <summary>Creates and loads the rewarded video (replacing the one held), with all its handlers.</summary>
    public static void RequestRewardedVideo()
    {
        if (S.Platform is null || AdsBlocked)
        {
            return;
        }

        DropRewardedAd();
        S.RewardedAd = S.Platform.CreateRewardedAd(BuildSettings.Current.AdUnitRewarded);
        S.RewardedAd.OnAdLoaded += HandleRewardedAdLoaded;
        S.RewardedAd.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        S.RewardedAd.OnAdOpening += HandleRewardedAdOpening;
        S.RewardedAd.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        S.RewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
        S.RewardedAd.OnAdClosed += HandleRewardedAdClosed;
        S.RewardedAd.LoadAd();
    }

    /// <summary>
    /// Shows the interstitial when it is loaded and tells the service; otherwise loads it for next time. Nothing for a
    /// player whose premium or ad skip began after the adverts loaded. <paramref name="closed"/> runs once the advert is
    /// off the screen, or at once when none was shown.
    /// </summary>
    public static void ShowAdmobVideo(Action? closed = null)
    {
        Logger.LogInformation("admobvideo");
        if (!AdsBlocked && S.Interstitial is not null && S.Interstitial.IsLoaded())
        {
            EndInterstitialShow();
            S.InterstitialOpened = false;
            S.InterstitialClosed = closed;
            S.Interstitial.Show();
            if (S.InterstitialOpened)
            {
                WebApi.AdSkipped();
                return;
            }

            // Another advert held the screen: nothing was shown and nothing will close.
            EndInterstitialShow();
            return;
        }

        Logger.LogInformation("ad not loaded");
        S.Interstitial?.LoadAd();
        closed?.Invoke();
    }

    /// <summary>
    /// The advert gate of an advert-supported play: counts the play and, on every <see cref="PLAYS_PER_ADVERT"/>th
    /// one, shows the interstitial (never a rewarded advert, which is only for a player who chose to watch one).
    /// <paramref name="closed"/> runs once the play may start. An interstitial not loaded when its turn comes is shown
    /// at the next play instead.
    /// </summary>
    public static void ShowBetweenPlays(Action closed)
    {
        ArgumentNullException.ThrowIfNull(closed);
        if (S.Platform is null || AdsBlocked)
        {
            closed();
            return;
        }

        S.PlaysSinceAdvert++;
        var interstitial = S.Interstitial;
        if (S.PlaysSinceAdvert < PLAYS_PER_ADVERT || interstitial is null || !interstitial.IsLoaded())
        {
            interstitial?.LoadAd();
            closed();
            return;
        }

        S.PlaysSinceAdvert = 0;
        ShowAdmobVideo(closed);
    }

    /// <summary>Whether the next advert-supported play comes after an advert, so that the track page can mark it.</summary>
    public static bool AdvertDueNextPlay() => S.Platform is not null && !AdsBlocked && S.PlaysSinceAdvert + 1 >= PLAYS_PER_ADVERT;

    /// <summary>
    /// Shows the rewarded video when it is loaded and tells the service; otherwise makes a new one for next time.
    /// <paramref name="closed"/> runs once the advert is off the screen: when it closes, when it cannot be shown, or at
    /// at once when none was loaded. So a caller can wait for it before going on.
    /// </summary>
    public static void ShowAdmobRewardedVideo(Action? closed = null)
    {
        Logger.LogInformation("admobRewardedvideo");
        if (!AdsBlocked && S.RewardedAd is not null && S.RewardedAd.IsLoaded())
        {
            EndRewardedShow();
            S.RewardedClosed = closed;
            S.RewardedAd.Show();
            WebApi.AdSkipped();
            return;
        }

        Logger.LogInformation("rewarded ad not loaded");
        if (S.RewardedAd is not null)
        {
            RequestRewardedVideo();
        }

        closed?.Invoke();
    }

    /// <summary>Whether the rewarded video is loaded; false for players who get no adverts.</summary>
    public static bool RewardedAdIsReady() => S.RewardedAd is not null && S.RewardedAd.IsLoaded();

    /// <summary>Whether the video network has a video ready for the placement.</summary>
    public static bool ADIsReady(string placement) => S.Platform is not null && S.Platform.VideoNetwork.IsReady(placement);

    /// <summary>
    /// Plays the placement's video for the viewer "userID-productID-placement"; <paramref name="onFinished"/> gets
    /// how it ended, or <see cref="ShowResult.Failed"/> at once when no video is ready.
    /// </summary>
    public static void ShowAD(long userID, long productID, string placement, Action<ShowResult> onFinished)
    {
        ArgumentNullException.ThrowIfNull(onFinished);
        if (S.Platform is null || !S.Platform.VideoNetwork.IsReady(placement))
        {
            onFinished(ShowResult.Failed);
            return;
        }

        var viewerId = string.Join("-", userID.ToString(CultureInfo.InvariantCulture), productID.ToString(CultureInfo.InvariantCulture), placement);
        S.Platform.VideoNetwork.Show(placement, viewerId, onFinished);
    }

    /// <summary>
    /// Creates a banner of the standard size at the top of the screen, or <paramref name="top"/> canvas units below it
    /// (under a screen's status bar), and loads it, replacing the one held. False when no banner is made: no advert
    /// service, or a player without adverts.
    /// </summary>
    public static bool RequestBanner(float top = 0)
    {
        if (S.Platform is null || AdsBlocked)
        {
            return false;
        }

        if (S.Banner is not null)
        {
            DropBanner();
        }

        S.Banner = S.Platform.CreateBanner(BuildSettings.Current.AdUnitBanner, top);
        S.Banner.OnAdLoaded += HandleBannerLoaded;
        S.Banner.OnAdFailedToLoad += HandleBannerFailedToLoad;
        S.Banner.OnAdOpening += HandleBannerOpened;
        S.Banner.OnAdClosed += HandleBannerClosed;
        S.Banner.OnAdLeavingApplication += HandleBannerLeavingApplication;
        S.Banner.LoadAd();
        return true;
    }

    /// <summary>Shows the banner; hides it instead for a player whose premium or ad skip began after it loaded.</summary>
    public static void ShowBanner()
    {
        if (AdsBlocked)
        {
            S.Banner?.Hide();
            return;
        }

        S.Banner?.Show();
    }

    public static void HideBanner() => S.Banner?.Hide();

    /// <summary>Removes the banner; does nothing for a premium player.</summary>
    public static void DestroyBanner()
    {
        if (WebApi.UserInfo.Value is { IsPremium: true } || S.Banner is null)
        {
            return;
        }

        DropBanner();
    }

    /// <summary>Releases the interstitial.</summary>
    public static void DestroyVideo()
    {
        EndInterstitialShow();
        if (S.Interstitial is null)
        {
            return;
        }

        S.Interstitial.OnAdLoaded -= HandleOnAdLoaded;
        S.Interstitial.OnAdFailedToLoad -= HandleOnAdFailedToLoad;
        S.Interstitial.OnAdOpening -= HandleOnAdOpened;
        S.Interstitial.OnAdClosed -= HandleOnAdClosed;
        S.Interstitial.OnAdLeavingApplication -= HandleOnAdLeavingApplication;
        S.Interstitial.Destroy();
        S.Interstitial = null;
    }

    private static bool AdsBlocked => WebApi.UserInfo.Value is { } user && (user.IsPremium || user.HasAdSkip);

    // Runs the waiting caller of the rewarded video once; a dropped advert sends no close event, so dropping ends it too.
    private static void EndRewardedShow()
    {
        var closed = S.RewardedClosed;
        S.RewardedClosed = null;
        closed?.Invoke();
    }

    private static void EndInterstitialShow()
    {
        var closed = S.InterstitialClosed;
        S.InterstitialClosed = null;
        closed?.Invoke();
    }

    private static void DropRewardedAd()
    {
        EndRewardedShow();
        if (S.RewardedAd is null)
        {
            return;
        }

        S.RewardedAd.OnAdLoaded -= HandleRewardedAdLoaded;
        S.RewardedAd.OnAdFailedToLoad -= HandleRewardedAdFailedToLoad;
        S.RewardedAd.OnAdOpening -= HandleRewardedAdOpening;
        S.RewardedAd.OnAdFailedToShow -= HandleRewardedAdFailedToShow;
        S.RewardedAd.OnUserEarnedReward -= HandleUserEarnedReward;
        S.RewardedAd.OnAdClosed -= HandleRewardedAdClosed;
        S.RewardedAd.Destroy();
        S.RewardedAd = null;
    }

    private static void DropBanner()
    {
        S.Banner!.OnAdLoaded -= HandleBannerLoaded;
        S.Banner.OnAdFailedToLoad -= HandleBannerFailedToLoad;
        S.Banner.OnAdOpening -= HandleBannerOpened;
        S.Banner.OnAdClosed -= HandleBannerClosed;
        S.Banner.OnAdLeavingApplication -= HandleBannerLeavingApplication;
        S.Banner.Destroy();
        S.Banner = null;
    }

    private static void HandleBannerLoaded(object? sender, EventArgs args) => Logger.LogInformation("HandleAdLoaded event received_banner");

    private static void HandleBannerFailedToLoad(object? sender, AdFailedEventArgs args) =>
        Logger.LogWarning("HandleFailedToReceiveAd_banner event received with message: {Message}", args.Message);

    private static void HandleBannerOpened(object? sender, EventArgs args) => Logger.LogInformation("HandleAdOpened event received_banner");

    private static void HandleBannerClosed(object? sender, EventArgs args) => Logger.LogInformation("HandleAdClosed event received_banner");

    private static void HandleBannerLeavingApplication(object? sender, EventArgs args) => Logger.LogInformation("HandleAdLeavingApplication event received_banner");

    private static void HandleOnAdLoaded(object? sender, EventArgs args) => Logger.LogInformation("HandleAdLoaded event received");

    private static void HandleOnAdFailedToLoad(object? sender, AdFailedEventArgs args) =>
        Logger.LogWarning("HandleFailedToReceiveAd event received with message: {Message}", args.Message);

    private static void HandleOnAdOpened(object? sender, EventArgs args)
    {
        Logger.LogInformation("HandleAdOpened event received");
        S.InterstitialOpened = true;
    }

    // Loaded again at once, so that one interstitial stays ready.
    private static void HandleOnAdClosed(object? sender, EventArgs args)
    {
        Logger.LogInformation("HandleAdClosed event received");
        EndInterstitialShow();
        S.Interstitial?.LoadAd();
    }

    private static void HandleOnAdLeavingApplication(object? sender, EventArgs args) => Logger.LogInformation("HandleAdLeavingApplication event received");

    private static void HandleRewardedAdLoaded(object? sender, EventArgs args) => Logger.LogInformation("HandleRewardedAdLoaded event received");

    private static void HandleRewardedAdFailedToLoad(object? sender, AdFailedEventArgs args) =>
        Logger.LogWarning("HandleRewardedAdFailedToLoad event received with message: {Message}", args.Message);

    private static void HandleRewardedAdOpening(object? sender, EventArgs args) => Logger.LogInformation("HandleRewardedAdOpening event received");

    private static void HandleRewardedAdFailedToShow(object? sender, AdFailedEventArgs args)
    {
        Logger.LogWarning("HandleRewardedAdFailedToShow event received with message: {Message}", args.Message);
        EndRewardedShow();
    }

    // A shown rewarded video is spent: a new one is made and loaded, so that one stays ready.
    private static void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        Logger.LogInformation("HandleRewardedAdClosed event received");
        EndRewardedShow();
        RequestRewardedVideo();
    }

    private static void HandleUserEarnedReward(object? sender, Reward args) =>
        Logger.LogInformation(
            "HandleRewardedAdRewarded event received for {Amount} {Type}",
            args.Amount.ToString(CultureInfo.InvariantCulture),
            args.Type);

    /// <summary>What the advert front holds for one game.</summary>
    internal sealed class State
    {
        public IAdPlatform? Platform { get; set; }

        public IInterstitialAd? Interstitial { get; set; }

        public IRewardedAd? RewardedAd { get; set; }

        public IBannerView? Banner { get; set; }

        public Action? RewardedClosed { get; set; }

        public Action? InterstitialClosed { get; set; }

        /// <summary>Set by the interstitial's opening event, so that a show another advert blocked is told apart.</summary>
        public bool InterstitialOpened { get; set; }

        /// <summary>Advert-supported plays since the last interstitial, over the whole session.</summary>
        public int PlaysSinceAdvert { get; set; }

        public InitiatedHandler? Initiated { get; set; }

        public ILogger Logger { get; set; } = NullLogger.Instance;
    }
}
