/*
 * Drives ADHelper through simulated game time and checks what the player sees, which callbacks run
 * and which lines the advert log holds. Most tests sign a player in, initiate the adverts, step
 * past the load delay, then show, click or close an advert. The order of the log lines is part of
 * what is tested, because it shows when loading, opening, rewarding and closing happen relative to
 * each other.
 */
using Tunova.AD;
using Tunova.Engine.Input;
using Tunova.Engine.Views;

namespace Tunova.Tests.AD;

/// <summary>
/// Waits are chosen to fall on either side of two limits: 0.9 and 1.1 seconds around the load
/// delay, and 4.9 and 5.1 seconds around the countdown of a video. A change to either delay in the
/// adverts means changing these numbers too.
/// </summary>
public sealed class ADHelperTests : AdState
{
    private readonly GameServices services = new GameServices().Use();

    private const string LOADED = "HandleAdLoaded event received";
    private const string REWARDED_LOADED = "HandleRewardedAdLoaded event received";

    /// <summary>
    /// Each row sets just one of the two flags, so either must be enough by itself to stop adverts.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void PremiumOrAdSkipPlayerGetsNoAdverts(bool premium, bool adSkip)
    {
        SignInAs(premium, adSkip);
        var initiated = 0;
        ADHelper.Initiated += _ => initiated++;

        ADHelper.Initiate("1234567");
        ADHelper.RequestBanner();
        // Longer than the load delay, so an advert that had been requested would be ready by now.
        StepSeconds(2);
        ADHelper.ShowAdmobRewardedVideo();
        ADHelper.ShowAdmobVideo();
        Step();

        Assert.Equal(0, initiated);
        Assert.False(ADHelper.RewardedAdIsReady());
        Assert.False(ADHelper.ADIsReady(ADHelper.PLACEMENT_ID_VIDEO));
        Assert.Null(Ads.Shown);
        Assert.Null(Loop.Root.Find("HouseAdBanner"));
        // Both show calls still log the attempt and the missing advert. The absence of any load
        // line proves that nothing was requested.
        Assert.Equal(["admobRewardedvideo", "rewarded ad not loaded", "admobvideo", "ad not loaded"], AdLines);
    }

    [Fact]
    public void AdvertsLoadAfterTheDelayAndReportReady()
    {
        SignInAs();
        bool? initiated = null;
        ADHelper.Initiated += succeed => initiated = succeed;

        ADHelper.Initiate("1234567");
        // Initiated has already run when Initiate returns, although no advert is ready until the
        // delay has passed.
        Assert.True(initiated);
        Assert.False(ADHelper.RewardedAdIsReady());
        Assert.False(ADHelper.ADIsReady(ADHelper.PLACEMENT_ID_VIDEO));
        StepSeconds(0.9f);
        Assert.False(ADHelper.RewardedAdIsReady());
        // Brings the total to 1.1 seconds, just past the delay.
        StepSeconds(0.2f);

        Assert.True(ADHelper.RewardedAdIsReady());
        Assert.True(ADHelper.ADIsReady(ADHelper.PLACEMENT_ID_VIDEO));
        Assert.True(ADHelper.ADIsReady(ADHelper.PLACEMENT_ID_REWARDED_VIDEO));
        // An unknown placement is not ready even when both known ones are.
        Assert.False(ADHelper.ADIsReady("banner"));
        Assert.Equal([LOADED, REWARDED_LOADED], AdLines);
    }

    /// <summary>
    /// One identifier is too short; the other has seven characters but one is a letter.
    /// </summary>
    [Theory]
    [InlineData("12345")]
    [InlineData("12a4567")]
    public void GameIdentifierOfOtherThanSevenDigitsLeavesOnlyTheVideoNetworkOff(string gameId)
    {
        SignInAs();
        bool? initiated = null;
        ADHelper.Initiated += succeed => initiated = succeed;

        ADHelper.Initiate(gameId);
        StepSeconds(1.1f);

        Assert.False(initiated);
        Assert.False(ADHelper.ADIsReady(ADHelper.PLACEMENT_ID_VIDEO));
        // The rewarded advert does not depend on the identifier, so it loads although Initiated
        // reported false.
        Assert.True(ADHelper.RewardedAdIsReady());
    }

    /// <summary>
    /// The first row has a known placement but no initiation; the second is initiated and loaded
    /// but names an unknown placement.
    /// </summary>
    [Theory]
    [InlineData(false, ADHelper.PLACEMENT_ID_VIDEO)]
    [InlineData(true, "halftime")]
    public void ShowADWithoutAReadyVideoFailsAtOnceAndShowsNothing(bool initiated, string placement)
    {
        SignInAs();
        if (initiated)
        {
            ADHelper.Initiate("1234567");
            StepSeconds(1.1f);
        }

        var results = new List<ShowResult>();
        ADHelper.ShowAD(12, 345, placement, results.Add);

        // No step runs between the call and this check, so the failure must be reported within
        // ShowAD itself.
        Assert.Equal([ShowResult.Failed], results);
        Assert.Null(Ads.Shown);
    }

    /// <summary>
    /// Two seconds is short of the countdown and gives Skipped; 5.1 is just past it and gives
    /// Finished.
    /// </summary>
    [Theory]
    [InlineData(2f, ShowResult.Skipped)]
    [InlineData(5.1f, ShowResult.Finished)]
    public void VideoPlaysForTheViewerAndEndsSkippedOrFinished(float watched, ShowResult expected)
    {
        SignInAs();
        ADHelper.Initiate("1234567");
        StepSeconds(1.1f);
        var results = new List<ShowResult>();

        ADHelper.ShowAD(12, 345, ADHelper.PLACEMENT_ID_VIDEO, results.Add);
        Assert.NotNull(Ads.Shown);
        Assert.False(ADHelper.ADIsReady(ADHelper.PLACEMENT_ID_VIDEO));
        StepSeconds(watched);
        // Even a video watched to its end reports nothing until the player closes it.
        Assert.Empty(results);
        Click("HouseAdOverlay/Card/ButtonClose");

        Assert.Equal([expected], results);
        // The viewer in the log is put together from the two numbers passed to ShowAD, 12 and 345.
        Assert.Contains(AdLog.Entries, e => e.Message == "house video advert video shown for viewer 12-345-video");
        Assert.Null(Ads.Shown);
        // Closing starts a new load, which takes the same delay as the first.
        StepSeconds(1.1f);
        Assert.True(ADHelper.ADIsReady(ADHelper.PLACEMENT_ID_VIDEO));
    }

    [Fact]
    public void RewardedVideoGrantsItsRewardOnlyAfterTheCountdownAndIsMadeAgainAfterClosing()
    {
        SignInAs();
        ADHelper.Initiate("1234567");
        StepSeconds(1.1f);

        ADHelper.ShowAdmobRewardedVideo();
        Assert.NotNull(Ads.Shown);
        Assert.False(ADHelper.RewardedAdIsReady());
        StepSeconds(4.9f);
        Assert.DoesNotContain(AdLines, line => line.StartsWith("HandleRewardedAdRewarded", StringComparison.Ordinal));
        // With about 0.1 seconds remaining the text still says 1, so the countdown rounds up and
        // does not reach zero before the reward.
        Assert.Equal("1 s left\nWatch to the end to earn your reward.", ((Text)Get("HouseAdOverlay/Card/Countdown")).Value);
        StepSeconds(0.2f);
        Assert.Equal("Reward earned!", ((Text)Get("HouseAdOverlay/Card/Countdown")).Value);
        Click("HouseAdOverlay/Card/ButtonClose");
        StepSeconds(1.1f);

        // The reward is logged before the close, and the second load line comes last, once the
        // advert has been closed.
        Assert.Equal(
            [
                LOADED,
                REWARDED_LOADED,
                "admobRewardedvideo",
                "HandleRewardedAdOpening event received",
                "HandleRewardedAdRewarded event received for 1 premium_trial",
                "HandleRewardedAdClosed event received",
                REWARDED_LOADED,
            ],
            AdLines);
        Assert.True(ADHelper.RewardedAdIsReady());
        // The request reaches the server in its own time, so the test steps until it arrives
        // instead of checking at once.
        StepUntil(() => Server.Requests.Any(r => r is { Method: "POST", Path: "/api/user/ad" }));
    }

    /// <summary>
    /// The ways a call to show the rewarded video can end: shown and closed by the player, not
    /// ready yet, or blocked by an advert already on screen.
    /// </summary>
    public enum RewardedEnd { Closed, NotLoaded, OverAnotherAdvert }

    /// <summary>A caller that waits for the rewarded video (the play before its count-in) hears once that it is gone.</summary>
    [Theory]
    [InlineData(RewardedEnd.Closed)]
    [InlineData(RewardedEnd.NotLoaded)]
    [InlineData(RewardedEnd.OverAnotherAdvert)]
    public void TheWaitingCallerHearsOnceWhenTheRewardedVideoIsOffTheScreen(RewardedEnd end)
    {
        SignInAs();
        ADHelper.Initiate("1234567");
        // Without this wait the rewarded video is still loading when it is asked for.
        if (end != RewardedEnd.NotLoaded)
        {
            StepSeconds(1.1f);
        }
        if (end == RewardedEnd.OverAnotherAdvert)
        {
            // Puts the interstitial on screen first, so that the rewarded video cannot open.
            ADHelper.ShowAdmobVideo();
        }
        var heard = 0;

        ADHelper.ShowAdmobRewardedVideo(() => heard++);
        if (end == RewardedEnd.Closed)
        {
            // While the video is open the caller must keep waiting; otherwise the play would begin
            // behind it.
            Assert.Equal(0, heard);
            StepSeconds(2f);
            Assert.Equal(0, heard);
            Click("HouseAdOverlay/Card/ButtonClose");
        }
        // Gives a late or repeated callback time to show up before the count is checked.
        StepSeconds(1.1f);

        Assert.Equal(1, heard);
    }

    [Fact]
    public void RewardedVideoClosedEarlyGrantsNothing()
    {
        SignInAs();
        ADHelper.Initiate("1234567");
        StepSeconds(1.1f);

        ADHelper.ShowAdmobRewardedVideo();
        StepSeconds(3f);
        Click("HouseAdOverlay/Card/ButtonClose");
        // Total time since opening is now 8 seconds, past the countdown, so a timer left running
        // after the close would have granted the reward.
        StepSeconds(5f);

        Assert.DoesNotContain(AdLines, line => line.StartsWith("HandleRewardedAdRewarded", StringComparison.Ordinal));
        Assert.Contains("HandleRewardedAdClosed event received", AdLines);
    }

    [Fact]
    public void AdvertsWithoutAdUnitsFailToLoadAndAreAskedForAgainWhenShown()
    {
        // Cleared before Initiate, so that the very first loads already find no identifier.
        BuildSettings.Current = BuildSettings.Current with { AdUnitInterstitial = "", AdUnitRewarded = "", AdUnitBanner = "" };
        SignInAs();
        ADHelper.Initiate("1234567");
        ADHelper.RequestBanner();
        StepSeconds(1.1f);
        ADHelper.ShowAdmobRewardedVideo();
        StepSeconds(1.1f);

        const string REASON = "with message: no ad unit identifier is set";
        // The first three failures come from the initial loads. Showing the rewarded advert then
        // asks for it once more, which gives the last failure after a further delay.
        Assert.Equal(
            [
                "HandleFailedToReceiveAd event received " + REASON,
                "HandleRewardedAdFailedToLoad event received " + REASON,
                "HandleFailedToReceiveAd_banner event received " + REASON,
                "admobRewardedvideo",
                "rewarded ad not loaded",
                "HandleRewardedAdFailedToLoad event received " + REASON,
            ],
            AdLines);
        Assert.False(ADHelper.RewardedAdIsReady());
        Assert.Null(Ads.Shown);
    }

    [Fact]
    public void RewardedVideoCannotShowOverAnotherAdvert()
    {
        SignInAs();
        ADHelper.Initiate("1234567");
        StepSeconds(1.1f);
        var results = new List<ShowResult>();
        ADHelper.ShowAD(12, 345, ADHelper.PLACEMENT_ID_VIDEO, results.Add);
        var video = Ads.Shown;

        ADHelper.ShowAdmobRewardedVideo();

        // The video already on screen must stay the same object, neither replaced nor reopened.
        Assert.Same(video, Ads.Shown);
        Assert.Contains("HandleRewardedAdFailedToShow event received with message: another advert is on screen", AdLines);
        Assert.DoesNotContain("HandleRewardedAdOpening event received", AdLines);
    }

    [Fact]
    public void InterstitialFollowedToItsPromotionLeavesClosesAndLoadsAgain()
    {
        SignInAs();
        var followed = 0;
        // Counts the visits to the promotion in place of following it.
        Ads.ClickThrough = () => followed++;
        ADHelper.Initiate("1234567");
        StepSeconds(1.1f);

        ADHelper.ShowAdmobVideo();
        Assert.Equal("Tunova Premium", ((Text)Get("HouseAdOverlay/Card/Panel/Title")).Value);
        Click("HouseAdOverlay/Card/Panel");
        // Asked for straight after the click closed the first one, before a new one can have
        // loaded.
        ADHelper.ShowAdmobVideo();
        StepSeconds(1.1f);

        Assert.Equal(1, followed);
        // Only one load line follows, so the close and the failed second request do not lead to
        // two loads.
        Assert.Equal(
            [
                LOADED,
                REWARDED_LOADED,
                "admobvideo",
                "HandleAdOpened event received",
                "HandleAdLeavingApplication event received",
                "HandleAdClosed event received",
                "admobvideo",
                "ad not loaded",
                LOADED,
            ],
            AdLines);
    }

    [Fact]
    public void ShownAdvertTakesTheFocusAndKeysKeepsOnTopAndGivesThemBackOnClose()
    {
        SignInAs();
        ADHelper.Initiate("1234567");
        StepSeconds(1.1f);
        // Establishes that the game had the focus, so its loss below is due to the advert.
        Assert.True(Loop.Input.Frame.Focused);

        ADHelper.ShowAdmobRewardedVideo();
        // The device holds D down for the rest of the test, while the frame must hide it from the
        // game as long as the advert is up.
        Backend.Devices.KeysDown.Add(Key.D);
        Step();
        Assert.False(Loop.Input.Frame.Focused);
        Assert.True(Loop.Input.Frame.FocusChanged);
        Assert.False(Loop.Input.Frame.IsKeyDown(Key.D));

        // A view added to the root would land after the advert and cover it; the next step must
        // move the advert back to the end of the children.
        Loop.Root.Add(new View("PopupOpenedLater"));
        Step();
        Assert.Same(Ads.Shown, Loop.Root.Children[^1]);
        // FocusChanged marks only the frame of the change, not the whole time without focus.
        Assert.False(Loop.Input.Frame.FocusChanged);

        Backend.Devices.KeysPressed.Add(Key.Escape);
        Step();
        // Escape closes the advert and is used up by it, so the game beneath does not also go
        // back.
        Assert.False(Loop.Input.Frame.BackPressed);
        Assert.Null(Ads.Shown);
        // The focus returns on the step after the close, and D, still held, becomes visible to the
        // game again.
        Step();
        Assert.True(Loop.Input.Frame.Focused);
        Assert.True(Loop.Input.Frame.FocusChanged);
        Assert.True(Loop.Input.Frame.IsKeyDown(Key.D));
        Assert.Contains("HandleRewardedAdClosed event received", AdLines);
    }

    [Fact]
    public void BannerShowsAtTheTopWithoutTakingTheFocusAndGoesWhenDestroyed()
    {
        SignInAs();
        ADHelper.Initiate("1234567");
        ADHelper.RequestBanner();
        StepSeconds(1.1f);

        var banner = Get("HouseAdBanner");
        Assert.True(banner.ActiveInHierarchy);
        // The top edge of the banner must meet the top of the canvas, since Y grows upwards here.
        Assert.Equal(CanvasSize.Y, banner.CanvasRect.Max.Y, 0.01f);
        Assert.True(Loop.Input.Frame.Focused);
        ADHelper.HideBanner();
        // Hiding works without a step, whereas destroying is checked only after one.
        Assert.False(banner.ActiveInHierarchy);
        ADHelper.ShowBanner();
        Click("HouseAdBanner");
        ADHelper.DestroyBanner();
        Step();

        Assert.True(banner.IsDestroyed);
        // The suffix separates the banner's lines from those of the other adverts, which load at
        // the same time. Hiding and showing add no such line.
        Assert.Equal(
            [
                "HandleAdLoaded event received_banner",
                "HandleAdOpened event received_banner",
                "HandleAdLeavingApplication event received_banner",
                "HandleAdClosed event received_banner",
            ],
            AdLines.Where(line => line.EndsWith("_banner", StringComparison.Ordinal)));
    }

    [Fact]
    public void PlaysGetAnInterstitialOnceEveryFewPlaysAndNeverARewardedAdvert()
    {
        SignInAs();
        ADHelper.Initiate("1234567");
        StepSeconds(1.1f);
        var advertised = new List<int>();

        // Two full rounds, so that the count is also seen to start again after the first advert.
        for (var play = 1; play <= 2 * ADHelper.PLAYS_PER_ADVERT; play++)
        {
            // Asked before ShowBetweenPlays, which counts the play; the answer must foretell what
            // that call is about to do.
            Assert.Equal(play % ADHelper.PLAYS_PER_ADVERT == 0, ADHelper.AdvertDueNextPlay());
            var started = false;
            ADHelper.ShowBetweenPlays(() => started = true);
            if (Ads.Shown is { } shown)
            {
                advertised.Add(play);
                Assert.False(started, "the play waits for the advert");
                // An interstitial has no reward to wait for, so its countdown text stays empty.
                Assert.Equal("", ((Text)shown.Find("Card/Countdown")!).Value);
                Click("HouseAdOverlay/Card/ButtonClose");
                // Lets the next interstitial load; one that was not ready could not appear in the
                // second round.
                StepSeconds(1.1f);
            }
            // Plays without an advert reach this line with no step taken, so their callback must
            // have run at once.
            Assert.True(started, $"play {play} starts");
        }

        Assert.Equal([ADHelper.PLAYS_PER_ADVERT, 2 * ADHelper.PLAYS_PER_ADVERT], advertised);
        Assert.DoesNotContain(AdLines, line => line.StartsWith("HandleRewardedAd", StringComparison.Ordinal) && line != REWARDED_LOADED);
    }

    [Fact]
    public void PremiumThatBeganAfterTheAdvertsLoadedRemovesThemAtOnce()
    {
        SignInAs();
        ADHelper.Initiate("1234567");
        ADHelper.RequestBanner();
        StepSeconds(1.1f);
        Assert.True(Get("HouseAdBanner").ActiveInHierarchy);

        // Changes the player to premium while loaded adverts and a visible banner are still there.
        SignInAs(premium: true);
        var started = 0;
        // Enough plays to reach one that would have had an advert.
        for (var play = 0; play < ADHelper.PLAYS_PER_ADVERT; play++)
        {
            ADHelper.ShowBetweenPlays(() => started++);
        }
        ADHelper.ShowAdmobVideo();
        ADHelper.ShowAdmobRewardedVideo();
        ADHelper.ShowBanner();
        Step();

        Assert.Equal(ADHelper.PLAYS_PER_ADVERT, started);
        Assert.Null(Ads.Shown);
        // The banner still exists but is hidden, and ShowBanner must not bring it back for a
        // premium player.
        Assert.False(Get("HouseAdBanner").ActiveInHierarchy);
        Assert.False(ADHelper.AdvertDueNextPlay());
    }
}
