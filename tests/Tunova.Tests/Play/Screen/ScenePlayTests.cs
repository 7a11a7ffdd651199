using Tunova.Ingame;
using Tunova.Scenes;
using Tunova.Tests.Shell;
using Tunova.UI;
using Tunova.Web.Api;

namespace Tunova.Tests.Play.Screen;

/// <summary>The play screen on the headless shell against the real service: plays by lane keys, pausing, submission and its failures.</summary>
[Collection(ShellCollection.NAME)]
public sealed class ScenePlayTests(PlayService service) : IClassFixture<PlayService>
{
    private const float DT = 1f / 60f;

    [Fact]
    public void PlayByLaneKeysIsAcceptedByTheServiceWithTheSameScore()
    {
        using var h = new PlayHarness(service);
        var play = h.StartPlay(PlayCatalogue.PLAYABLE);
        Assert.NotEqual(0, play.RequestID);

        h.PlayChartByKeys();
        h.RunUntil(() => h.Current is ProbeScene, "the play has left");

        var result = play.IngameLogic!.IngameResult;
        Assert.Equal(PlayCatalogue.Units, result.HitCountPerfect);
        Assert.True(result.IsCompleted);
        var stored = Assert.Single(service.Plays(h.UserId));
        Assert.NotNull(stored.EndedAt);
        Assert.Equal((int)ScenePlay.EndType.Complete, stored.PlayType);
        Assert.Equal(Util.DoubleScoreToIntScore(result.TotalScore), stored.ClaimedScore);
        Assert.Equal(stored.ClaimedScore, stored.Score);
        Assert.False(stored.IsFlagged);
        Assert.Equal(PlayCatalogue.Units, stored.Perfect);
        Assert.True(stored.IsFullCombo);
        Assert.Contains("PLAY_SONG", h.Analytics.Events);
        Assert.Contains("END_SONG", h.Analytics.Events);
        h.RunUntil(() => h.App.PopupManager.Children.OfType<PopupTrack2>().SingleOrDefault()?.GroupResult.ActiveInHierarchy == true,
            "the track page opens on the play's result");
    }

    [Fact]
    public void PausingDuringTheCountInStartsTheCountInAgain()
    {
        using var h = new PlayHarness(service);
        var play = h.StartPlay(PlayCatalogue.PLAYABLE);
        h.StepUntilClock(-1.2f);
        h.Step();
        h.Click("Hud/ButtonPause");
        Assert.True(play.CurrentStatus.HasFlag(ScenePlay.Status.PAUSED));
        Assert.True(play.ObjPaused.ActiveInHierarchy);

        h.Click("ObjPaused/ButtonUnpause");

        Assert.False(play.CurrentStatus.HasFlag(ScenePlay.Status.PAUSED));
        Assert.InRange(play.Time, -ScenePlay.READY_TIME, -ScenePlay.READY_TIME + 2 * DT);
        Assert.False(play.ObjPaused.ActiveInHierarchy);
        Assert.True(play.AnimCountdown.ActiveInHierarchy);
    }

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
                h.Host.Backend.Devices.Focused = false;
                h.Step();
                h.Host.Backend.Devices.Focused = true;
                break;
        }
        h.Step();
        Assert.True(play.CurrentStatus.HasFlag(ScenePlay.Status.PAUSED));
        Assert.Equal(inputs, play.IngameLogic.IngameResult.InputInfos.Count);
        var time = play.Time;
        var position = play.AudioSource.Position;
        var lanes = play.CtrNotePanel2.LaneContainer!.AnchoredPosition;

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
        Assert.InRange(play.ResumeTime, ScenePlay.RESUME_TIME - 4 * DT, ScenePlay.RESUME_TIME);

        h.Step(150);
        Assert.Equal(time, play.Time);
        Assert.False(play.AudioSource.IsPlaying);
        Assert.Equal(lanes, play.CtrNotePanel2.LaneContainer.AnchoredPosition);
        Assert.True(play.AnimCountdown.ActiveInHierarchy);

        h.Step(40);
        Assert.True(play.Time > time);
        Assert.True(play.AudioSource.IsPlaying);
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
        WebApi.API_PREFIX = PlayHarness.DEAD_SERVICE;
        h.PlayChartByKeys();
        var question = SceneManager.L["ui.win.ingame.yesno.retryToSendResult"];
        h.RunUntil(() => h.PopupTexts.Contains(question), "the player is asked to send again");
        Assert.Same(play, h.Current);
        Assert.Null(Assert.Single(service.Plays(h.UserId)).EndedAt);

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
            Assert.Null(stored.EndedAt);
            Assert.Contains(h.Logs, line => line.Contains("not recorded"));
        }
    }

    [Theory]
    [InlineData(PlayCatalogue.BAD_PATTERN, false, "ui.win.ingame.error.failedToLoadTrackInfo")]
    [InlineData(PlayCatalogue.BAD_AUDIO, false, "ui.win.ingame.error.failedToLoadTrackInfo")]
    [InlineData(PlayCatalogue.PLAYABLE, true, "ui.win.login.offlineError.failedToLoadTrackInfos")]
    [InlineData(PlayCatalogue.PRICED, false, null)]
    public void ATrackThatCannotBePlayedEndsInTheAlertBackWhereThePlayStarted(string key, bool serviceDown, string? firstAlert)
    {
        using var h = new PlayHarness(service);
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
        Assert.All(service.Plays(h.UserId), p => Assert.Null(p.EndedAt));
        Assert.NotEqual(0, productId);
    }

    [Fact]
    public void AutoplayJudgesEveryUnitPerfectAndSendsNothing()
    {
        using var h = new PlayHarness(service);
        var play = h.StartPlay(PlayCatalogue.PLAYABLE, testMode: true);
        Assert.True(play.Environment.HasOption(IngameEnvironment.GameOptions.SPECIAL_TESTMODE));

        var compliments = new List<string>();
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
        Assert.Null(Assert.Single(service.Plays(h.UserId)).EndedAt);
        // A clean run earns both compliments: one of the first three words at a third of the notes, then one of the second three.
        Assert.Equal(2, compliments.Count);
        Assert.Contains(compliments[0], new[] { 0, 1, 2 }.Select(i => SceneManager.L["compliment." + i]));
        Assert.Contains(compliments[1], new[] { 4, 5, 6 }.Select(i => SceneManager.L["compliment." + i]));
    }

    [Fact]
    public void TheFirstPlayOfANewPlayerHasNoGiveUpAndEndsTheTutorial()
    {
        using var h = new PlayHarness(service, level: 1);
        var play = h.StartPlay(PlayCatalogue.PLAYABLE, testMode: true);
        Assert.True(play.IsTutorial);
        Assert.False(play.ButtonAbandon.ActiveSelf);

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
        var reached = play.Time;
        h.Click(retry ? "ObjPaused/ButtonRetry" : "ObjPaused/ButtonAbandon");
        h.Answer(true);

        if (retry)
        {
            h.RunUntil(() => h.Current is ScenePlay again && again != play, "the track starts again");
        }
        else
        {
            h.RunUntil(() => h.Current is ProbeScene, "the play has left");
        }
        var stored = service.Plays(h.UserId)[0];
        Assert.Equal((int)ScenePlay.EndType.Abandon, stored.PlayType);
        Assert.NotNull(stored.EndedAt);
        Assert.Equal(reached, stored.Duration, 3);
        Assert.Equal(play.IngameLogic!.IngameResult.HitCountPerfect + play.IngameLogic.IngameResult.MissCount, stored.Perfect + stored.Miss);
    }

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
