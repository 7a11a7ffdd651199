using Tunova.Engine.Input;
using Tunova.Ingame;
using Tunova.Scenes;
using Tunova.Tests.Shell;
using Tunova.UserConfig;

namespace Tunova.Tests.Play.Screen;

/// <summary>
/// Presses dated between frames, through the backend's event seam, are judged at their own time, not at the next
/// frame; the input offset takes its seconds off every press before it is judged, and the audio offset does not.
/// </summary>
public sealed class PlayInputTimingTests(PlayService service) : IClassFixture<PlayService>
{
    private readonly GameServices services = new GameServices().Use();

    private static readonly Key[] laneKeys = [Key.D, Key.F, Key.J, Key.K];

    [Theory]
    // Pressed on time, drawn at 60 and at 30 frames a second: judged on time.
    [InlineData(60, 0f, 0f, 0f, 0f)]
    [InlineData(30, 0f, 0f, 0f, 0f)]
    // A player who presses 30 ms late with an input offset of 0.03 s is judged on time; without it, 30 ms late.
    [InlineData(60, 0.03f, 0f, 0.03f, 0f)]
    [InlineData(60, 0f, 0f, 0.03f, 0.03f)]
    // The audio offset moves the music, not the judgement.
    [InlineData(30, 0f, 0.05f, 0f, 0f)]
    public void APressIsJudgedAtItsOwnTimeLessTheInputOffset(int fps, float inputOffset, float sync, float late, float expectedError)
    {
        using var h = new PlayHarness(service, frameTime: 1f / fps);
        UserConfigs.InputOffset.Value = inputOffset;
        UserConfigs.Sync.Value = sync;
        var play = h.StartPlay(PlayCatalogue.PLAYABLE);
        var frame = 1.0 / fps;

        foreach (var (lane, time, duration) in PlayCatalogue.NOTES)
        {
            // The press lies within the next frame; a tap is let go within the same frame.
            h.RunUntil(() => play.Time + frame >= time + late, $"the clock nears {time}");
            var pressAt = BackendTimeOf(h, play, time + late);
            var releaseAt = duration > 0 ? BackendTimeOf(h, play, time + duration) : pressAt + 0.004;
            h.Host.Backend.QueueKey(laneKeys[lane], true, pressAt);
            if (duration == 0)
            {
                h.Host.Backend.QueueKey(laneKeys[lane], false, Math.Min(releaseAt, h.Host.Backend.Time));
            }
            else
            {
                h.RunUntil(() => h.Host.Backend.Time >= releaseAt, "the hold's end comes");
                h.Host.Backend.QueueKey(laneKeys[lane], false, releaseAt);
            }
            h.Step();
        }
        h.RunUntil(() => h.Current is ProbeScene, "the play has left");

        var result = play.IngameLogic!.IngameResult;
        Assert.Equal(PlayCatalogue.NOTES.Length, result.TimingErrors.Count);
        Assert.All(result.TimingErrors, e => Assert.InRange(e, expectedError - 0.0005f, expectedError + 0.0005f));
        Assert.Equal(PlayCatalogue.Units, result.HitCountPerfect + result.HitCountGreat);
        var stored = Assert.Single(service.Plays(h.UserId));
        Assert.Equal(Util.DoubleScoreToIntScore(result.TotalScore), stored.Score);
    }

    // The backend's time at which the play clock shows the given time: the clock stands at the frame's poll now.
    private static double BackendTimeOf(PlayHarness h, ScenePlay play, float clock) =>
        h.Host.Loop.Input.Frame.Time + (clock - play.Time);
}
