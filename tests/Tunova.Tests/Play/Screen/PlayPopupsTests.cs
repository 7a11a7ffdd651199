/*
 * Steps popups frame by frame on a headless host and checks both what they show and what they
 * leave in the static UserConfigs. A test builds a PlayHarness over the shared PlayService first,
 * then shows the popup by its PATH, because the popup lives on that harness's host. Clicks and
 * keys go through h.Host, and Step or RunUntil moves the clock before the next assertion reads the
 * popup. The offset formula is the exception: it is called directly, without a harness, and the
 * tapping test then relies on it. The walkthrough tests share AtStop, which compares the
 * animator's time with a stop's time.
 */
using Tunova.Engine.Input;
using Tunova.Guides;
using Tunova.Scenes;
using Tunova.Tests.Shell;
using Tunova.UI;
using Tunova.UI.Controls;
using Tunova.UserConfig;

namespace Tunova.Tests.Play.Screen;

/// <summary>The calibration, drop speed and walkthrough popups on the headless shell, for a player without premium.</summary>
public sealed class PlayPopupsTests(PlayService service) : IClassFixture<PlayService>
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each case calls Use on its
    /// own GameServices before its body creates a harness.
    /// </summary>
    private readonly GameServices services = new GameServices().Use();

    /// <summary>
    /// The first row shows the weights: the step's tap pulls by 1 - step/4 of the distance. From
    /// -0.1 a tap of -0.06 moves three quarters of 0.04, to -0.07; -0.08 then moves half of 0.01,
    /// to -0.075; the next moves a quarter of 0.005, to -0.07625. At step 4 the weight is zero, so
    /// even a stray 0.3 changes nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { -0.1f, -0.06f, -0.08f, -0.08f, 0.3f }, new[] { -0.1f, -0.07f, -0.075f, -0.07625f, -0.07625f })]
    [InlineData(new[] { 0f, 0f }, new[] { 0f, 0f })]
    [InlineData(new[] { -0.08f, -0.08f, -0.08f }, new[] { -0.08f, -0.08f, -0.08f })]
    public void EachTapPullsTheOffsetLessThanTheOneBefore(float[] taps, float[] offsets)
    {
        var sync = 0f;
        for (var step = 0; step < taps.Length; step++)
        {
            sync = PopupSync2.NextSync(sync, taps[step], step);
            Assert.Equal(offsets[step], sync, 5);
        }
    }

    /// <summary>
    /// The expected offset is accumulated with the same NextSync the popup uses, so this checks the
    /// tap reading, the counter and the storing; the formula itself is pinned by the theory above.
    /// </summary>
    [Fact]
    public void TappingAlongMeasuresTheOffsetThatOkStores()
    {
        using var h = new PlayHarness(service);
        var popup = PopupManager.Show<PopupSync2>(PopupSync2.PATH)!;
        Assert.True(UserConfigs.GuideTrack.Value);
        Assert.True(popup.Hand.ActiveInHierarchy);

        var expected = 0f;
        for (var tap = 0; tap < PopupSync2.TAPS; tap++)
        {
            // A tap a little after each beat, read at the position the metronome is at when the key goes down.
            h.RunUntil(() => popup.Metronome!.Position is > 1.05f and < 1.1f, "the metronome is just past its beat");
            // The press is read one frame of 1/60 s after the position seen here, hence the
            // addition. A position of 1.06 gives 1 - 1.0767 = -0.0767: a tap after the beat yields
            // a negative offset.
            var r = 1 - (popup.Metronome!.Position + 1f / 60);
            expected = PopupSync2.NextSync(expected, r, tap);
            h.Host.Press(Key.Space);
            Assert.Equal(tap + 1, popup.Step);
            // Taps still to make, then the offset measured and how to keep it.
            var shown = tap + 1 < PopupSync2.TAPS ? (PopupSync2.TAPS - tap - 1).ToString() : $"Offset {ControlHitErrors.Milliseconds(popup.Sync)} ms · OK keeps it";
            Assert.Equal(shown, popup.TextTab.Value);
        }

        // Three decimals leave room for float differences between the two sums, and the range
        // below follows from the window of 1.05 to 1.1 in which the taps are made.
        Assert.Equal(expected, popup.Sync, 3);
        Assert.InRange(popup.Sync, -0.11f, -0.05f);
        Assert.True(popup.Check.ActiveInHierarchy);
        Assert.False(popup.Set.ActiveInHierarchy);
        h.Host.Click(popup.ButtonOk.CanvasRect.Center);
        Assert.True(popup.IsClosed);
        // Compared with popup.Sync rather than the expected value, since OK must store exactly the
        // number that was on show.
        Assert.Equal(popup.Sync, UserConfigs.Sync.Value);
    }

    [Fact]
    public void RetryStartsTheMeasurementOverAndCancelStoresNothing()
    {
        using var h = new PlayHarness(service);
        var popup = PopupManager.Show<PopupSync2>(PopupSync2.PATH)!;
        // The metronome has to move away from its start before the tap, because the first tap is
        // taken at full weight and must give an offset other than zero.
        h.Step(30);
        h.Host.Click(popup.ButtonTap.CanvasRect.Center);
        Assert.Equal(1, popup.Step);
        Assert.NotEqual(0, popup.Sync);
        Assert.False(popup.Hand.ActiveInHierarchy);

        h.Host.Click(popup.ButtonRetry.CanvasRect.Center);
        Assert.Equal(0, popup.Step);
        Assert.Equal(0, popup.Sync);
        Assert.True(popup.Hand.ActiveInHierarchy);

        // A new tap after the retry gives Cancel a measurement to discard; the setting must still
        // hold its 0.
        h.Host.Click(popup.ButtonTap.CanvasRect.Center);
        h.Host.Click(popup.ButtonCancel.CanvasRect.Center);
        Assert.True(popup.IsClosed);
        Assert.Equal(0f, UserConfigs.Sync.Value);
    }

    /// <summary>
    /// Drop speeds are stored in thousandths: index 2 is 1000 and reads "X 1.0", index 3 is 1300
    /// and reads "X 1.3". Choosing a speed writes the setting at once, without waiting for OK.
    /// </summary>
    [Fact]
    public void TheDefaultSpeedOpensSelected()
    {
        using var h = new PlayHarness(service);
        var popup = PopupManager.Show<PopupDropSpeed>(PopupDropSpeed.PATH)!;
        Assert.Same(popup.SpriteActive, popup.Images[2].Sprite);
        Assert.Equal("X 1.0", popup.TextSpeed.Value);
        Assert.True(popup.Texts[2].ActiveInHierarchy);
        // Locks and PREMIUM share one index, so the filter keeps the locks of the premium speeds;
        // those of the free speeds are not looked at.
        Assert.All(popup.ImageLocks.Where((_, k) => PopupDropSpeed.PREMIUM[k]), l => Assert.True(l.ActiveInHierarchy));

        h.Host.Click(popup.Buttons[3].CanvasRect.Center);
        Assert.Equal(1300, UserConfigs.DropSpeed.Value);
        Assert.Equal("X 1.3", popup.TextSpeed.Value);
        Assert.Same(popup.SpriteInactive, popup.Images[2].Sprite);
    }

    /// <summary>
    /// A refused click must leave both the setting and the highlighted button as they were, not
    /// merely show the alert.
    /// </summary>
    [Fact]
    public void APremiumSpeedIsRefusedWithoutPremium()
    {
        using var h = new PlayHarness(service);
        var popup = PopupManager.Show<PopupDropSpeed>(PopupDropSpeed.PATH)!;
        h.Host.Click(popup.Buttons[6].CanvasRect.Center);

        Assert.Contains(SceneManager.L["popup.dropSpeed.requirePremium"], h.PopupTexts);
        Assert.Equal(1000, UserConfigs.DropSpeed.Value);
        Assert.Same(popup.SpriteActive, popup.Images[2].Sprite);
    }

    [Fact]
    public void AnExpiredPremiumSpeedIsCutTo1600OnLeaving()
    {
        using var h = new PlayHarness(service);
        // Set before the popup is shown, because the stored speed is checked on opening and the
        // refusal is expected straight away.
        UserConfigs.DropSpeed.Value = 2300;
        var popup = PopupManager.Show<PopupDropSpeed>(PopupDropSpeed.PATH)!;
        var refusal = SceneManager.L["popup.dropSpeed.requirePremium"];
        Assert.Contains(refusal, h.PopupTexts);
        // The alert is confirmed and a frame stepped so that the next Contains can only find a new
        // refusal, not this one.
        h.ConfirmAlert();
        h.Step();

        h.Host.Click(popup.ButtonOK.CanvasRect.Center);
        Assert.False(popup.IsClosed);
        Assert.Contains(refusal, h.PopupTexts);
        h.ConfirmAlert();
        h.Step();

        // OK refuses to close while the premium speed is selected; the back key does close, and
        // lowers 2300 to FREE_LIMIT on the way out.
        h.Host.Press(Key.Escape);
        Assert.True(popup.IsClosed);
        Assert.Equal(PopupDropSpeed.FREE_LIMIT, UserConfigs.DropSpeed.Value);
    }

    [Fact]
    public void NextPreviousNextMovesBetweenNeighbouringStops()
    {
        using var h = new PlayHarness(service);
        var popup = PopupManager.Show<PopupIngameTutorial>(PopupIngameTutorial.PATH)!;
        h.RunUntil(() => popup.IsStopped, "the walkthrough reaches its first stop");
        AtStop(popup, 0);
        Assert.True(popup.IsFirst);

        // There is no stop before the first, so Previous must leave the walkthrough where it is,
        // even 30 frames later.
        h.Host.Click(popup.ButtonPrev.CanvasRect.Center);
        h.Step(30);
        AtStop(popup, 0);

        h.Host.Click(popup.ButtonNext.CanvasRect.Center);
        // One frame is needed for the walkthrough to start moving; without it IsStopped would
        // still be true from the old stop and RunUntil would return at once.
        h.Step();
        Assert.False(popup.IsStopped);
        h.RunUntil(() => popup.IsStopped, "the second stop");
        AtStop(popup, 1);

        h.Host.Click(popup.ButtonPrev.CanvasRect.Center);
        h.Step();
        h.RunUntil(() => popup.IsStopped, "back at the first stop");
        AtStop(popup, 0);

        h.Host.Click(popup.ButtonNext.CanvasRect.Center);
        h.Step();
        h.RunUntil(() => popup.IsStopped, "the second stop again");
        AtStop(popup, 1);
    }

    [Fact]
    public void ClicksMadeWhileAPageChangesAreTakenAtTheStopsThatFollow()
    {
        using var h = new PlayHarness(service);
        var popup = PopupManager.Show<PopupIngameTutorial>(PopupIngameTutorial.PATH)!;
        h.RunUntil(() => popup.IsStopped, "the first stop");

        h.Host.Click(popup.ButtonNext.CanvasRect.Center);
        h.Step(10);
        Assert.False(popup.IsStopped);
        // This click arrives between stops and must be kept: the walkthrough passes stop 1 and
        // halts at 2. The wait is three page lengths at 60 frames a second, enough for both moves.
        h.Host.Click(popup.ButtonNext.CanvasRect.Center);
        h.Step((int)(3 * TutorialPages.PAGE_LENGTH * 60));
        AtStop(popup, 2);

        h.Host.Click(popup.ButtonNext.CanvasRect.Center);
        h.Step(10);
        // Next heads for stop 3 and the kept Previous brings it back to 2; a lost click would
        // leave it at 3.
        h.Host.Click(popup.ButtonPrev.CanvasRect.Center);
        h.Step((int)(3 * TutorialPages.PAGE_LENGTH * 60));
        AtStop(popup, 2);
    }

    [Fact]
    public void SkipOpensTheAlertAndClosingItStartsTheTutorialPlay()
    {
        using var h = new PlayHarness(service);
        // Opened the way the start-up screens open it, so the completion reaches them.
        var started = 0;
        StartupFlow.ShowTutorial(() => started++);
        var popup = h.Host.Get<PopupIngameTutorial>("PopupManager/ingametutorial");
        h.RunUntil(() => popup.IsStopped, "the first stop");

        h.Host.Click(popup.ButtonSkip.CanvasRect.Center);
        // The completion must wait for the alert to be closed, so it has not run yet after the
        // click on Skip.
        Assert.Equal(0, started);
        h.ConfirmAlert();

        Assert.Equal(1, started);
        Assert.True(popup.IsClosed);
        Assert.Contains("START_TUTORIAL", h.Analytics.Events);
    }

    /// <summary>
    /// Leaving by the back key closes the popup but must not run the callback, unlike Skip.
    /// </summary>
    [Fact]
    public void TheBackKeyLeavesTheWalkthroughWithoutTheTutorialPlay()
    {
        using var h = new PlayHarness(service);
        var popup = PopupManager.Show<PopupIngameTutorial>(PopupIngameTutorial.PATH)!;
        var started = 0;
        popup.SetCallback(() => started++);
        h.Step(10);
        h.Host.Press(Key.Escape);
        h.Step(2);
        Assert.True(popup.IsClosed);
        Assert.Equal(0, started);
    }

    [Fact]
    public void ThroughTheWholeWalkthroughOnePageShowsAtATimeAndItsNoteStaysInItsLanes()
    {
        using var h = new PlayHarness(service);
        var popup = PopupManager.Show<PopupIngameTutorial>(PopupIngameTutorial.PATH)!;
        var pages = Enumerable.Range(0, TutorialPages.KEYS.Count).Select(i => popup.Animator.Find("Page" + i)!).ToList();
        var frames = 0;
        // Resumes at every stop until the last one is reached. The cap of 2000 frames turns a
        // walkthrough that hangs into a failure instead of an endless loop.
        while (!popup.IsLast || !popup.IsStopped)
        {
            if (popup.IsStopped)
            {
                popup.Resume();
            }
            h.Step();
            Assert.True(++frames < 2000, "the walkthrough reaches its last stop");
            // No page at all is allowed, as between two pages; two at once are not.
            Assert.True(pages.Count(page => page.ActiveSelf) <= 1, $"pages overlap at {popup.Animator.Time:0.00} s");
            foreach (var page in pages.Where(page => page.ActiveSelf))
            {
                var lanes = page.Find("Lanes")!.CanvasRect;
                var note = page.Find("Lanes/Note")!.CanvasRect;
                Assert.True(note.Y >= lanes.Y - 0.01f && note.YMax <= lanes.YMax + 0.01f, $"the note of {page.Name} leaves its lanes at {popup.Animator.Time:0.00} s");
            }
        }
    }

    /// <summary>
    /// The 0.06 s either way is a little over three frames at 60 a second, since the animator halts
    /// on a frame and not exactly on the stop's time.
    /// </summary>
    private static void AtStop(PopupIngameTutorial popup, int stop) =>
        Assert.InRange(popup.Animator.Time, TutorialPages.StopTime(stop) - 0.06f, TutorialPages.StopTime(stop) + 0.06f);
}
