using System.Numerics;
using Tunova.Engine.Input;
using Tunova.Ingame;
using Tunova.Scenes;
using Tunova.Tests.Shell;
using Tunova.UI;
using Tunova.UserConfig;

namespace Tunova.Tests.Play.Screen;

/// <summary>
/// Whatever a player does on the play screen, the service takes the log the screen sends and its replay reaches the
/// screen's own score and counts: key taps dated inside frames, taps shorter than a frame, chords, fingers on the
/// touch screen, holds across a pause, input during the count-in, after the last note and in the end delay.
/// </summary>
public sealed class PlayLogAcceptanceTests(PlayService service) : IClassFixture<PlayService>
{
    private readonly GameServices services = new GameServices().Use();

    private const double FRAME = 1.0 / 60;
    private static readonly Key[] laneKeys = [Key.D, Key.F, Key.J, Key.K];

    // The tutorial as the fault was found: D F J K in turn, each down 15 ms, a 60 ms cycle, from the count-in
    // through the end delay. The service refused it with 400 (its record did not match the track).
    [Theory]
    [InlineData(PlayCatalogue.PLAYABLE, 15, 60)]
    [InlineData(PlayCatalogue.CHORDS, 15, 60)]
    [InlineData(PlayCatalogue.CHORDS, 20, 80)]
    public void HammeringTheLaneKeysInTurnIsAcceptedWithTheSameScore(string track, int downMs, int cycleMs)
    {
        using var h = new PlayHarness(service);
        var play = h.StartPlay(track);
        var schedule = new List<(double At, Key Key, bool Down)>();
        var start = h.Host.Backend.Time;
        for (var k = 0; k < 4 * 12 * 1000 / cycleMs; k++)
        {
            var at = start + 0.0005 + k * cycleMs / 4000.0;
            schedule.Add((at, laneKeys[k % 4], true));
            schedule.Add((at + downMs / 1000.0, laneKeys[k % 4], false));
        }
        schedule.Sort((a, b) => a.At.CompareTo(b.At));
        var next = 0;
        do
        {
            // Each frame's poll reports what happened since the last one, dated.
            var pollAt = h.Host.Backend.Time;
            for (; next < schedule.Count && schedule[next].At <= pollAt; next++)
            {
                Queue(h, schedule[next].Key, schedule[next].Down, schedule[next].At);
            }
        }
        while (!HasLeft(h));
        AssertAccepted(h, play);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void RandomPlaysAreAcceptedWithTheSameScore(int seed)
    {
        var random = new Random(seed);
        using var h = new PlayHarness(service);
        var play = h.StartPlay(seed % 2 == 0 ? PlayCatalogue.CHORDS : PlayCatalogue.PLAYABLE, difficulty: seed % 3);
        var held = new bool[4];
        var fingers = new Dictionary<int, Vector2>();
        var pausedUntil = -1;
        for (var frame = 0; !HasLeft(h); frame++)
        {
            // Events of the frame that has just passed: between the last poll and the next.
            var t0 = h.Host.Backend.Time - FRAME;
            var events = random.Next(4);
            for (var k = 0; k < events; k++)
            {
                var lane = random.Next(4);
                var at = t0 + random.NextDouble() * FRAME;
                held[lane] = !held[lane];
                Queue(h, laneKeys[lane], held[lane], at);
                if (!held[lane] && random.Next(3) == 0)
                {
                    // A chord: the neighbouring lane at the very same instant.
                    var other = (lane + 1) % 4;
                    held[other] = !held[other];
                    Queue(h, laneKeys[other], held[other], at);
                }
                if (held[lane] && random.Next(4) == 0)
                {
                    // A tap that begins and ends between two frames.
                    held[lane] = false;
                    Queue(h, laneKeys[lane], false, at + random.NextDouble() * (t0 + FRAME - at));
                }
            }
            // Fingers stay off the pause panel, whose buttons they would press.
            var paused = play.CurrentStatus.HasFlag(ScenePlay.Status.PAUSED);
            if (random.Next(20) == 0 && !paused)
            {
                // A finger on the touch screen, on a lane where a key may already hold.
                var id = random.Next(3);
                if (!fingers.Remove(id))
                {
                    fingers[id] = new Vector2((random.Next(4) + 0.5f) / 4 * 540, 300 + random.Next(200));
                }
                h.Host.Backend.Devices.Touches.Clear();
                h.Host.Backend.Devices.Touches.AddRange(fingers.Select(f => (f.Key, f.Value)));
            }
            if (pausedUntil < 0 && random.Next(400) == 0 && !play.CurrentStatus.HasFlag(ScenePlay.Status.FINISHED))
            {
                play.Pause();
                pausedUntil = frame + 10 + random.Next(40);
                fingers.Clear();
                h.Host.Backend.Devices.Touches.Clear();
            }
            else if (frame == pausedUntil)
            {
                play.Unpause();
            }
            h.Step();
            Thread.Sleep(0);
        }
        AssertAccepted(h, play);
    }

    // Given up from the pause panel at 1.18 s, just past the window of the tap at 1.0 s: with a late player's input
    // offset the screen judges 40 ms behind the clock, and the service replays up to the clock all the same.
    [Theory]
    [InlineData(0.04f)]
    [InlineData(-0.04f)]
    public void APlayGivenUpWithAnInputOffsetIsReplayedToTheSameScore(float inputOffset)
    {
        using var h = new PlayHarness(service);
        UserConfigs.InputOffset.Value = inputOffset;
        var play = h.StartPlay(PlayCatalogue.PLAYABLE);
        h.StepUntilClock(0.5f);
        Queue(h, Key.D, true, h.Host.Backend.Time - 0.002);
        Queue(h, Key.D, false, h.Host.Backend.Time);
        h.StepUntilClock(1.18f);
        h.Step();
        h.Click("Hud/ButtonPause");
        h.Click("ObjPaused/ButtonAbandon");
        h.Answer(true);
        h.RunUntil(() => h.Current is ProbeScene, "the play has left");

        var result = play.IngameLogic!.IngameResult;
        Assert.Equal(1, result.MissCount);
        var stored = Assert.Single(service.Plays(h.UserId));
        Assert.Equal((int)ScenePlay.EndType.Abandon, stored.PlayType);
        Assert.Equal(Util.DoubleScoreToIntScore(result.TotalScore), stored.Score);
        Assert.Equal((result.HitCountPerfect + result.HitCountGreat + result.HitCountGood, result.MissCount), (stored.Perfect + stored.Great + stored.Good, stored.Miss));
    }

    private static void Queue(PlayHarness h, Key key, bool down, double at) => h.Host.Backend.QueueKey(key, down, at);

    // Steps the frames up to a queued instant as they come; true once the play has left or asks a question.
    private static bool HasLeft(PlayHarness h)
    {
        h.Step();
        if (LeftOrAsks(h))
        {
            return true;
        }
        Thread.Sleep(0);
        return false;
    }

    // The play has gone back, or asks whether to send its result again (the service refused it).
    private static bool LeftOrAsks(PlayHarness h) =>
        h.Current is ProbeScene || h.App.PopupManager.Children.OfType<PopupYesNo>().Any(p => !p.IsClosed);

    private void AssertAccepted(PlayHarness h, ScenePlay play)
    {
        h.RunUntil(() => LeftOrAsks(h), "the play has left or asks a question");
        Assert.True(h.Current is ProbeScene, "the play did not leave: " + string.Join(" | ", h.PopupTexts) + "\n" + string.Join("\n", h.Logs.TakeLast(6)));
        var result = play.IngameLogic!.IngameResult;
        Assert.True(result.InputInfos.Count > 0);
        var stored = Assert.Single(service.Plays(h.UserId));
        Assert.NotNull(stored.EndedAt);
        Assert.Equal(Util.DoubleScoreToIntScore(result.TotalScore), stored.ClaimedScore);
        Assert.Equal(stored.ClaimedScore, stored.Score);
        Assert.False(stored.IsFlagged);
        Assert.Equal(
            (result.HitCountPerfect, result.HitCountGreat, result.HitCountGood, result.HitCountBad, result.MissCount),
            (stored.Perfect, stored.Great, stored.Good, stored.Bad, stored.Miss));
    }
}
