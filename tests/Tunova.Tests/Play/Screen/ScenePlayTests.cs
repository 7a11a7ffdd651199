/*
 * Runs whole plays through the play screen and compares three views of them: the screen's own
 * state, the game logic's result and the record the service stored. A test creates a PlayHarness,
 * starts a track with StartPlay, advances frames or presses keys, and waits with RunUntil until
 * the ProbeScene is current or a popup is open. StartPlay opens a play at the service and the end
 * of the play closes it, so a stored play whose EndedAt is null was started but its result never
 * arrived. Failures are provoked by pointing the static WebApi.API_PREFIX elsewhere, and it must
 * point back before the next request that should succeed.
 */
using Tunova.AD;
using Tunova.Engine.Input;
using Tunova.Ingame;
using Tunova.Scenes;
using Tunova.Tests.Shell;
using Tunova.UI;
using Tunova.UI.Controls;
using Tunova.UserConfig;
using Tunova.Web.Api;

namespace Tunova.Tests.Play.Screen;

/// <summary>The play screen on the headless shell against the real service: plays by lane keys, pausing, submission and its failures.</summary>
public sealed class ScenePlayTests(PlayService service) : IClassFixture<PlayService>
{
    /// <summary>
    /// Built anew for each test case, since xUnit creates an instance of the class per case; the
    /// harness in the body comes after it.
    /// </summary>
    private readonly GameServices services = new GameServices().Use();

    /// <summary>
    /// One frame of the stepped clock in seconds; the tolerances below are given in multiples of
    /// it.
    /// </summary>
    private const float DT = 1f / 60f;

    [Fact]
    public void PlayByLaneKeysIsAcceptedByTheServiceWithTheSameScore()
    {
        using var h = new PlayHarness(service);
        var play = h.StartPlay(PlayCatalogue.PLAYABLE);
        // A request number other than zero shows that the service opened the play before the first
        // note.
        Assert.NotEqual(0, play.RequestID);

        h.PlayChartByKeys();
        h.RunUntil(() => h.Current is ProbeScene, "the play has left");

        var result = play.IngameLogic!.IngameResult;
        Assert.Equal(PlayCatalogue.Units, result.HitCountPerfect);
        Assert.True(result.IsCompleted);
        var stored = Assert.Single(service.Plays(h.UserId));
        Assert.NotNull(stored.EndedAt);
        Assert.Equal((int)ScenePlay.EndType.Complete, stored.PlayType);
        // The claimed score is what the client sent and Score is what the service keeps. Both must
        // equal the local result, and the play must not be flagged.
        Assert.Equal(Util.DoubleScoreToIntScore(result.TotalScore), stored.ClaimedScore);
        Assert.Equal(stored.ClaimedScore, stored.Score);
        Assert.False(stored.IsFlagged);
        Assert.Equal(PlayCatalogue.Units, stored.Perfect);
        Assert.True(stored.IsFullCombo);
        Assert.Contains("PLAY_SONG", h.Analytics.Events);
        Assert.Contains("END_SONG", h.Analytics.Events);
        // The comparison with true is needed because the value is null for as long as the track
        // page does not exist.
        h.RunUntil(() => h.App.PopupManager.Children.OfType<PopupTrack2>().SingleOrDefault()?.GroupResult.ActiveInHierarchy == true,
            "the track page opens on the play's result");
    }

    [Fact]
    public void PausingDuringTheCountInStartsTheCountInAgain()
    {
        using var h = new PlayHarness(service);
        var play = h.StartPlay(PlayCatalogue.PLAYABLE);
        // Negative times are the count-in, so the pause falls before the first beat of the track.
        h.StepUntilClock(-1.2f);
        h.Step();
        h.Click("Hud/ButtonPause");
        Assert.True(play.CurrentStatus.HasFlag(ScenePlay.Status.PAUSED));
        Assert.True(play.ObjPaused.ActiveInHierarchy);

        h.Click("ObjPaused/ButtonUnpause");

        Assert.False(play.CurrentStatus.HasFlag(ScenePlay.Status.PAUSED));
        // Resuming puts the clock back to the start of the count-in instead of continuing from
        // about -1.2; two frames are allowed for the steps made by the click.
        Assert.InRange(play.Time, -ScenePlay.READY_TIME, -ScenePlay.READY_TIME + 2 * DT);
        Assert.False(play.ObjPaused.ActiveInHierarchy);
        Assert.True(play.AnimCountdown.ActiveInHierarchy);
    }

    /// <summary>
    /// The ways into a pause. Escape is also used to resume, while the other two resume by the
    /// button on the pause panel.
    /// </summary>
    public enum PauseWay { Button, Escape, FocusLoss }

    [Theory]
    [InlineData(PauseWay.Button)]
    [InlineData(PauseWay.Escape)]
    [InlineData(PauseWay.FocusLoss)]
    public void PausingMidPlayHoldsClockNotesAndAudioThroughThePauseAndTheResumeCountIn(PauseWay way)
    {
        using var h = new PlayHarness(service);
        var play = h.StartPlay(PlayCatalogue.PLAYABLE);
        h.StepUntilClock(1.25f);
        h.Step();
        Assert.True(play.AudioSource!.IsPlaying);
        // Counted before the pause, so that the key, click or loss of focus that causes it can be
        // shown to add nothing to the input log.
        var inputs = play.IngameLogic!.IngameResult.InputInfos.Count;

        switch (way)
        {
            case PauseWay.Button:
                h.Click("Hud/ButtonPause");
                break;
            case PauseWay.Escape:
                h.Host.Press(Engine.Input.Key.Escape);
                break;
            case PauseWay.FocusLoss:
                // The focus is away for a single frame and then returns; the play must stay paused
                // afterwards, as only the player resumes it.
                h.Host.Backend.Devices.Focused = false;
                h.Step();
                h.Host.Backend.Devices.Focused = true;
                break;
        }
        h.Step();
        Assert.True(play.CurrentStatus.HasFlag(ScenePlay.Status.PAUSED));
        Assert.Equal(inputs, play.IngameLogic.IngameResult.InputInfos.Count);
        // Clock, audio position and lane position are noted once the pause holds, and must stay
        // exactly equal through the pause and the count-in that follows.
        var time = play.Time;
        var position = play.AudioSource.Position;
        var lanes = play.CtrNotePanel2.LaneContainer!.AnchoredPosition;

        // Two seconds of frames, long enough for any drift of the clock, the audio or the lanes to
        // show.
        h.Step(120);
        Assert.Equal(time, play.Time);
        Assert.False(play.AudioSource.IsPlaying);
        Assert.Equal(position, play.AudioSource.Position);
        Assert.Equal(lanes, play.CtrNotePanel2.LaneContainer.AnchoredPosition);
        Assert.True(play.ObjPaused.ActiveInHierarchy);

        if (way == PauseWay.Escape)
        {
            h.Host.Press(Engine.Input.Key.Escape);
        }
        else
        {
            h.Click("ObjPaused/ButtonUnpause");
        }
        Assert.False(play.CurrentStatus.HasFlag(ScenePlay.Status.PAUSED));
        h.Step(2);
        // The resume count-in starts at RESUME_TIME and has lost only the few frames stepped
        // since.
        Assert.InRange(play.ResumeTime, ScenePlay.RESUME_TIME - 4 * DT, ScenePlay.RESUME_TIME);

        // After these frames 152 have passed since the resume, about 2.5 s, and the play must
        // still be held with the countdown on screen.
        h.Step(150);
        Assert.Equal(time, play.Time);
        Assert.False(play.AudioSource.IsPlaying);
        Assert.Equal(lanes, play.CtrNotePanel2.LaneContainer.AnchoredPosition);
        Assert.True(play.AnimCountdown.ActiveInHierarchy);

        // By now 192 frames have passed, 3.2 s, so the count-in is over and clock, audio and lanes
        // must be moving again.
        h.Step(40);
        Assert.True(play.Time > time);
        Assert.True(play.AudioSource.IsPlaying);
        // The audio runs at the clock minus the player's offset. With an offset of -0.05 a clock
        // of 1.5 means an audio position of 1.55, give or take two frames.
        Assert.InRange(play.AudioSource.Position, play.Time - play.Environment.Sync - 2 * DT, play.Time - play.Environment.Sync + 2 * DT);
        Assert.NotEqual(lanes, play.CtrNotePanel2.LaneContainer.AnchoredPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AResultTheServiceDidNotTakeIsOfferedAgain(bool tryAgain)
    {
        using var h = new PlayHarness(service);
        var play = h.StartPlay(PlayCatalogue.PLAYABLE);
        // Changed only after StartPlay, because opening the play needs the real service; only the
        // sending of the result is to fail.
        WebApi.API_PREFIX = PlayHarness.DEAD_SERVICE;
        h.PlayChartByKeys();
        var question = SceneManager.L["ui.win.ingame.yesno.retryToSendResult"];
        h.RunUntil(() => h.PopupTexts.Contains(question), "the player is asked to send again");
        Assert.Same(play, h.Current);
        // The play opened at the start is stored, but without an end while the question is on
        // screen.
        Assert.Null(Assert.Single(service.Plays(h.UserId)).EndedAt);

        // Restored before the answer, so that a second attempt reaches the service.
        WebApi.API_PREFIX = service.BaseUrl;
        h.Answer(tryAgain);
        h.RunUntil(() => h.Current is ProbeScene, "the play has left");

        var stored = Assert.Single(service.Plays(h.UserId));
        if (tryAgain)
        {
            Assert.NotNull(stored.EndedAt);
            Assert.Equal(Util.DoubleScoreToIntScore(play.IngameLogic!.IngameResult.TotalScore), stored.Score);
        }
        else
        {
            // Declining leaves the stored play open for good, and the log says that the result was
            // not recorded.
            Assert.Null(stored.EndedAt);
            Assert.Contains(h.Logs, line => line.Contains("not recorded"));
        }
    }

    /// <summary>
    /// A refusal is an answer, unlike a service that cannot be reached. The player sees the reason
    /// and then the result page, and is not asked to send again.
    /// </summary>
    [Fact]
    public void AResultTheServiceRefusesIsNotOfferedAgainAndTheResultPageFollowsItsReason()
    {
        using var h = new PlayHarness(service);
        h.StartPlay(PlayCatalogue.PLAYABLE);
        // An address the service does not know: it refuses the result with 404 and a message.
        WebApi.API_PREFIX = service.BaseUrl + "gone/";
        h.PlayChartByKeys();
        h.RunUntil(() => h.PopupTexts.Contains("Not found."), "the service's reason shows");
        // The address is put back before the alert is closed, since the track page that follows
        // asks the service for its data.
        WebApi.API_PREFIX = service.BaseUrl;
        h.ConfirmAlert();

        h.RunUntil(() => h.App.PopupManager.Children.OfType<PopupTrack2>().SingleOrDefault() is { GroupResult.ActiveInHierarchy: true },
            "the track page opens on the play's result");
        Assert.DoesNotContain(SceneManager.L["ui.win.ingame.yesno.retryToSendResult"], h.PopupTexts);
        // Exactly one such line means the result was sent once and not repeated after the 404.
        Assert.Single(h.Logs, line => line.Contains("gone/api/play/request/") && line.Contains("returns (404)"));
        Assert.Null(Assert.Single(service.Plays(h.UserId)).EndedAt);
    }

    /// <summary>
    /// In the first two rows the same text appears twice: first over the play screen, then again
    /// once the player is back. With the service down the first alert is the offline one, and only
    /// the second is the common text.
    /// </summary>
    [Theory]
    [InlineData(PlayCatalogue.BAD_PATTERN, false, "ui.win.ingame.error.failedToLoadTrackInfo")]
    [InlineData(PlayCatalogue.BAD_AUDIO, false, "ui.win.ingame.error.failedToLoadTrackInfo")]
    [InlineData(PlayCatalogue.PLAYABLE, true, "ui.win.login.offlineError.failedToLoadTrackInfos")]
    public void ATrackThatCannotBePlayedEndsInTheAlertBackWhereThePlayStarted(string key, bool serviceDown, string? firstAlert)
    {
        using var h = new PlayHarness(service);
        // Read straight from the service's database, so it works whatever the address is set to,
        // and fails if the catalogue lacks the key.
        var productId = service.ProductId(key);
        if (serviceDown)
        {
            WebApi.API_PREFIX = PlayHarness.DEAD_SERVICE;
        }
        var play = h.StartPlay(key, waitReady: false);
        if (firstAlert != null)
        {
            var text = SceneManager.L[firstAlert];
            h.RunUntil(() => h.PopupTexts.Contains(text), "the first alert shows");
            Assert.Same(play, h.Current);
            h.ConfirmAlert();
        }

        var last = SceneManager.L["ui.win.ingame.error.failedToLoadTrackInfo"];
        h.RunUntil(() => h.Current is ProbeScene && h.PopupTexts.Contains(last), "the player is back with the alert");
        Assert.DoesNotContain(h.Logs, line => line.Contains("Exception occured"));
        // This also holds for an empty list, as when the service was down and no play could be
        // opened.
        Assert.All(service.Plays(h.UserId), p => Assert.Null(p.EndedAt));
        Assert.NotEqual(0, productId);
    }

    [Fact]
    public void APlayOfATrackNotBoughtSaysWhyOnceAndLeadsToTheTrackPageWithBuy()
    {
        using var h = new PlayHarness(service);
        var play = h.StartPlay(PlayCatalogue.PRICED, waitReady: false);

        const string refusal = "Buy this track before playing it.";
        h.RunUntil(() => h.PopupTexts.Contains(refusal), "the service's reason shows");
        Assert.Same(play, h.Current);
        // The service refused to open the play, so the flag for a created request must be missing
        // and the screen cannot become ready.
        Assert.False(play.CurrentStatus.HasFlag(ScenePlay.Status.REQUEST_CREATED));
        // Five seconds of frames under the open alert; the clock must not have left the start of
        // the count-in.
        h.Step(300);
        Assert.True(play.Time <= -ScenePlay.READY_TIME, "the play never starts under the reason");
        h.ConfirmAlert();

        // The page must open on the track's details and not on a result, since nothing was played.
        h.RunUntil(() => h.Current is ProbeScene && h.App.PopupManager.Children.OfType<PopupTrack2>().SingleOrDefault() is { GroupInfo.ActiveInHierarchy: true },
            "the track page opens on its details");
        var page = h.App.PopupManager.Children.OfType<PopupTrack2>().Single();
        Assert.True(page.ButtonBuy.ActiveInHierarchy);
        Assert.False(page.IsPurchased);
        // No alert is left, so the reason was shown once and not repeated over the track page.
        Assert.Empty(h.PopupTexts);
        Assert.Empty(service.Plays(h.UserId));
        // Sent once: the refusal is the service's answer, and its reason is no unreadable answer.
        Assert.Single(h.Logs, line => line.Contains("/api/play/request) returns (403)"));
        Assert.DoesNotContain(h.Logs, line => line.Contains("dataReceived throws"));
    }

    /// <summary>
    /// Plays with known timing errors and follows them from the input log to the dots, the mean and
    /// the spread on the result page, and from there into the setting.
    /// </summary>
    [Fact]
    public void TheResultPageDrawsEveryJudgedPressWhereItWasAndOffersItsMeanAsTheInputOffset()
    {
        using var h = new PlayHarness(service);
        var play = h.StartPlay(PlayCatalogue.PLAYABLE);
        // Each press this far from its note: early ones left of the centre, late ones right, the hold's head on time.
        float[] offsets = [-0.07f, -0.02f, 0.03f, 0.09f, 0f];
        Key[] keys = [Key.D, Key.F, Key.J, Key.K];
        for (var i = 0; i < PlayCatalogue.NOTES.Length; i++)
        {
            var (lane, time, duration) = PlayCatalogue.NOTES[i];
            h.StepUntilClock(time + offsets[i]);
            h.Host.HoldKey(keys[lane]);
            h.Step();
            // A tap is let go 0.1 s after its note's time, which is still after the latest press
            // at 0.09. A hold is kept until 0.05 s past its end.
            h.StepUntilClock(time + Math.Max(duration, 0.05f) + 0.05f);
            h.Step();
            h.Host.ReleaseKey(keys[lane]);
            h.Step();
        }
        h.RunUntil(() => h.App.PopupManager.Children.OfType<PopupTrack2>().SingleOrDefault() is { GroupResult.ActiveInHierarchy: true },
            "the track page opens on the play's result");

        // The presses as the input log holds them, against their notes.
        var presses = play.IngameLogic!.IngameResult.InputInfos.Where(input => input.IsDown).ToList();
        Assert.Equal(PlayCatalogue.NOTES.Length, presses.Count);
        // Presses are matched to notes by position, which works because every note gets one press
        // in order; the count above guards that.
        var expected = presses.Select((press, i) => press.Time - PlayCatalogue.NOTES[i].Time).ToList();
        for (var i = 0; i < expected.Count; i++)
        {
            // Presses land on whole frames, so a press comes up to one frame later than asked but
            // not earlier.
            Assert.InRange(expected[i], offsets[i], offsets[i] + 1f / 60f);
        }
        var strip = h.App.PopupManager.Children.OfType<PopupTrack2>().Single().CtrHitErrors;
        Assert.True(strip.ActiveInHierarchy);
        Assert.Equal(expected.Count, strip.Dots.ChildCount);
        var centre = strip.Strip.CanvasRect.Center.X;
        for (var i = 0; i < expected.Count; i++)
        {
            var x = strip.Dot(i).CanvasRect.Center.X - centre;
            // Half the strip stands for 0.16 s. A press 0.08 s late is therefore drawn a quarter
            // of the strip's width to the right of the centre.
            Assert.Equal(expected[i] / 0.16f * ControlHitErrors.STRIP_WIDTH / 2, x, 2);
        }
        var mean = expected.Average();
        // The spread is the standard deviation over the number of presses. For the asked offsets
        // the mean is 6 ms and the spread about 53 ms; the rounding to frames shifts both, so the
        // logged times are used.
        var spread = Math.Sqrt(expected.Average(e => (e - mean) * (e - mean)));
        Assert.Equal($"Timing: mean {Math.Round(mean * 1000):+0;-0;0} ms", strip.TextMean.Value);
        Assert.Equal($"Spread ±{Math.Round(spread * 1000):0} ms", strip.TextSpread.Value);

        // Starts from a value other than zero to show that Apply adds the mean to the existing
        // offset and does not replace it.
        UserConfigs.InputOffset.Value = 0.01f;
        Assert.True(strip.ButtonApply.ActiveInHierarchy);
        Assert.Equal("Apply " + ControlHitErrors.Milliseconds((float)mean) + " ms to the input offset", ((Engine.Views.Text)strip.ButtonApply.Find("Text")!).Value);
        // The first play of a new player levels up: its notices go first.
        h.RunUntil(() =>
        {
            var open = h.App.PopupManager.Children.OfType<Popup>().Where(p => !p.IsClosed).ToList();
            if (open.Count > 1)
            {
                h.Host.Press(Key.Escape);
            }
            return open.Count == 1;
        }, "the notices over the result page are closed");
        // The closed notices fade out before the page takes clicks again.
        h.Step(30);
        h.Host.Click(strip.ButtonApply.CanvasRect.Center);
        Assert.Equal(0.01f + mean, UserConfigs.InputOffset.Value, 5);
        // The button goes dead after use, so the same mean cannot be added a second time.
        Assert.False(strip.ButtonApply.Interactable);
    }

    /// <summary>
    /// The advert comes between the start of the play and its count-in. The play must wait for it,
    /// and the focus it takes must not leave the play paused.
    /// </summary>
    [Fact]
    public void AnAdvertBeforeThePlayIsWaitedForAndLeavesNoPauseBehind()
    {
        using var h = new PlayHarness(service);
        // Kept because BuildSettings.Current is static; the finally block puts it back for the
        // tests that follow.
        var settings = BuildSettings.Current;
        BuildSettings.Current = settings with { AdUnitInterstitial = "house/interstitial" };
        var ads = new HouseAds(h.Host.Root, SceneManager.L, h.Logger, new HouseAdTimings(LoadDelay: 0.1f, Countdown: 1f));
        ADHelper.Init(ads, h.Logger);
        try
        {
            ADHelper.Initiate("1234567");
            // Half a second of frames covers the load delay of 0.1 s, so an advert is ready to be
            // shown.
            h.Step(30);
            // Two earlier advert-supported plays: this one is the one that comes after an advert.
            for (var earlier = 1; earlier < ADHelper.PLAYS_PER_ADVERT; earlier++)
            {
                ADHelper.ShowBetweenPlays(() => { });
            }
            Assert.True(ADHelper.AdvertDueNextPlay());
            var play = h.StartPlay(PlayCatalogue.PLAYABLE, waitReady: false, showAd: true);
            h.RunUntil(() => ads.Shown != null, "the advert shows");
            // The advert takes the window's focus, as it does in the window.
            h.Host.Backend.Devices.Focused = false;
            // Two seconds, longer than the advert's countdown of 1 s: the clock still stands at
            // its start, because the advert has not been closed.
            h.Step(120);
            Assert.False(play.CurrentStatus.HasFlag(ScenePlay.Status.AD));
            Assert.Equal(-ScenePlay.READY_TIME, play.Time);

            h.Host.Click(ads.Shown!.Find("Card/ButtonClose")!.CanvasRect.Center);
            h.Host.Backend.Devices.Focused = true;
            h.RunUntil(() => (play.CurrentStatus & ScenePlay.READY_MASK) == ScenePlay.READY_MASK, "the play has loaded");
            // Ninety frames are 1.5 s. The clock must have moved on by that much from the start of
            // the count-in, within 0.1 s, which a pause would have prevented.
            h.Step(90);

            Assert.False(play.CurrentStatus.HasFlag(ScenePlay.Status.PAUSED));
            Assert.False(play.ObjPaused.ActiveInHierarchy);
            Assert.InRange(play.Time, -ScenePlay.READY_TIME + 1.4f, -ScenePlay.READY_TIME + 1.6f);
        }
        finally
        {
            ADHelper.Shutdown();
            BuildSettings.Current = settings;
        }
    }

    [Fact]
    public void AutoplayJudgesEveryUnitPerfectAndSendsNothing()
    {
        using var h = new PlayHarness(service);
        var play = h.StartPlay(PlayCatalogue.PLAYABLE, testMode: true);
        Assert.True(play.Environment.HasOption(IngameEnvironment.GameOptions.SPECIAL_TESTMODE));

        var compliments = new List<string>();
        // The condition runs on every frame, so it doubles as an observer that notes each
        // different compliment while it is visible.
        h.RunUntil(() =>
        {
            if (play.TextCompliment.ActiveInHierarchy && !compliments.Contains(play.TextCompliment.Value))
            {
                compliments.Add(play.TextCompliment.Value);
            }
            return h.Current is ProbeScene;
        }, "the play has left");

        var result = play.IngameLogic!.IngameResult;
        Assert.Equal(PlayCatalogue.Units, result.HitCountPerfect);
        Assert.Equal(0, result.MissCount);
        // The play was opened at the service, but no result reached it, so it has no end.
        Assert.Null(Assert.Single(service.Plays(h.UserId)).EndedAt);
        // A clean run earns both compliments: one of the first three words at a third of the notes, then one of the second three.
        Assert.Equal(2, compliments.Count);
        Assert.Contains(compliments[0], new[] { 0, 1, 2 }.Select(i => SceneManager.L["compliment." + i]));
        Assert.Contains(compliments[1], new[] { 4, 5, 6 }.Select(i => SceneManager.L["compliment." + i]));
    }

    [Theory]
    [InlineData(PlayCatalogue.PLAYABLE)]
    // The tutorial track again, from its page rather than from the walkthrough.
    [InlineData(PlayCatalogue.TUTORIAL)]
    public void ANewPlayersOtherPlaysAreNoTutorial(string key)
    {
        // The player is at level 1 but the tutorial argument is not given: level and track alone
        // must not turn a play into the tutorial, and giving up stays possible.
        using var h = new PlayHarness(service, level: 1);
        var play = h.StartPlay(key, testMode: true);

        Assert.False(play.IsTutorial);
        Assert.True(play.ButtonAbandon.ActiveSelf);
    }

    [Fact]
    public void TheFirstPlayOfANewPlayerHasNoGiveUpAndEndsTheTutorial()
    {
        using var h = new PlayHarness(service, level: 1);
        var play = h.StartPlay(PlayCatalogue.TUTORIAL, testMode: true, tutorial: true);
        Assert.True(play.IsTutorial);
        Assert.False(play.ButtonAbandon.ActiveSelf);

        // Waits for the analytics event as well as the scene, then checks that no track page
        // follows, unlike after an ordinary play.
        h.RunUntil(() => h.Current is ProbeScene && h.Analytics.Events.Contains("FINISH_TUTORIAL_PART_2"), "the tutorial play has ended");
        Assert.False(PopupManager.Contains<PopupTrack2>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RetryAndAbandonReportAnAbandonedPlayAndRetryStartsTheTrackAgain(bool retry)
    {
        using var h = new PlayHarness(service);
        var play = h.StartPlay(PlayCatalogue.PLAYABLE);
        h.StepUntilClock(1.6f);
        h.Step();
        h.Click("Hud/ButtonPause");
        // Read while paused, so it is the exact clock time that the service should store as the
        // duration.
        var reached = play.Time;
        h.Click(retry ? "ObjPaused/ButtonRetry" : "ObjPaused/ButtonAbandon");
        h.Answer(true);

        if (retry)
        {
            // A retry makes a new ScenePlay, so the type alone is not enough; it must be a
            // different object from the first.
            h.RunUntil(() => h.Current is ScenePlay again && again != play, "the track starts again");
        }
        else
        {
            h.RunUntil(() => h.Current is ProbeScene, "the play has left");
        }
        // Plays come oldest first. After a retry the service holds a second play, and index 0 is
        // still the abandoned one.
        var stored = service.Plays(h.UserId)[0];
        Assert.Equal((int)ScenePlay.EndType.Abandon, stored.PlayType);
        Assert.NotNull(stored.EndedAt);
        Assert.Equal(reached, stored.Duration, 3);
        // Compares how many units were judged before the pause, as perfect or missed, on both
        // sides.
        Assert.Equal(play.IngameLogic!.IngameResult.HitCountPerfect + play.IngameLogic.IngameResult.MissCount, stored.Perfect + stored.Miss);
    }

    /// <summary>
    /// The wipe's material value is 1 when it covers the screen and 0 when it is open. StartPlay
    /// returns once the play is ready, and the 40 frames after it give the wipe time to open.
    /// </summary>
    [Fact]
    public void APlayOpenedBehindTheWipeOpensItOnceLoaded()
    {
        using var h = new PlayHarness(service);
        var wipe = h.App.SceneManager.ImageRadial.Material!;
        SceneManager.ShowRadial(null);
        h.Step(40);
        Assert.Equal(1f, wipe.GetFloat("_Value"));

        h.StartPlay(PlayCatalogue.PLAYABLE);
        h.Step(40);

        Assert.Equal(0f, wipe.GetFloat("_Value"));
    }
}
