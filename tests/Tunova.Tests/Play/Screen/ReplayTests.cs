using Tunova.Engine.Input;
using Tunova.Scenes;
using Tunova.Tests.Shell;
using Tunova.Web.Api;

namespace Tunova.Tests.Play.Screen;

/// <summary>
/// Watching another player's ranked play: the play screen's replay mode judges the stored log again and ends on
/// exactly the ranked score and counts, at every speed and after seeks, and sends nothing that writes.
/// </summary>
[Collection(ShellCollection.NAME)]
public sealed class ReplayTests(PlayService service) : IClassFixture<PlayService>
{
    private static readonly Key[] laneKeys = [Key.D, Key.F, Key.J, Key.K];

    // Press offsets from each note's time, seconds: perfect, great, good, bad, and too early to count.
    private static readonly float[] offsets = [0f, 0.07f, -0.12f, 0.155f, -0.3f, 0.02f];

    [Theory]
    [InlineData(1f, "", "at one speed")]
    [InlineData(2f, "", "at twice the speed")]
    [InlineData(0.5f, "", "at half the speed")]
    [InlineData(1f, "-", "back 5 s from the hold: everything judged again from the start")]
    [InlineData(2f, "+-", "forward past the end, then back into the hold")]
    [InlineData(0.5f, "-+", "back, then forward over the rest")]
    public void ReplayOfAnotherPlayersRankedPlayEndsOnTheRankedScoreAndSendsNothing(float speed, string seeks, string why)
    {
        var (playId, playerId) = PlayRankedPlay();
        using var h = new PlayHarness(service);
        var ranking = RankingRow(h, playId);
        var watcherId = h.UserId;
        var seen = service.Requests.Requests.Count;

        ReplayLauncher.Watch(playId);
        h.RunUntil(() => h.Current is ScenePlay { IsReplay: true } p && !p.ObjectLoading.ActiveSelf, "the replay has loaded");
        var play = h.Play;
        for (var clicks = 0; play.ReplaySpeed != speed; clicks++)
        {
            Assert.True(clicks < 2, "the speed button cycles 1×, 2×, 0.5×");
            h.Click("ObjReplay/ButtonReplaySpeed");
        }
        var pending = new Queue<char>(seeks);
        var (last, backs, jumps) = (play.Time, 0, 0);
        void Observe()
        {
            backs += play.Time < last ? 1 : 0;
            jumps += play.Time > last + 1 ? 1 : 0;
            last = play.Time;
        }
        h.RunUntil(() =>
        {
            Observe();
            // Each seek once the clock is inside the hold (2.5–3.5 s), where a long note is half judged.
            if (pending.Count > 0 && play.Time > 2.8f)
            {
                h.Click(pending.Dequeue() == '+' ? "ObjReplay/ButtonReplayForward" : "ObjReplay/ButtonReplayBack");
            }
            return play.CurrentStatus.HasFlag(ScenePlay.Status.FINISHED) && pending.Count == 0;
        }, "the replay has ended");
        Observe();

        Assert.Equal((seeks.Count(c => c == '-'), seeks.Count(c => c == '+')), (backs, jumps));
        var result = play.IngameLogic!.IngameResult;
        Assert.True(ranking.Score == Util.DoubleScoreToIntScore(result.TotalScore), why);
        var log = play.Replay!;
        Assert.Equal(log.HitCounts, new[] { result.HitCountPerfect, result.HitCountGreat, result.HitCountGood, result.HitCountBad, result.MissCount });
        Assert.Equal(log.MaxCombo, result.MaxCombo);
        Assert.Equal(ranking.Score, log.Score);
        h.Step(300);
        Assert.Same(play, h.Current);
        Assert.DoesNotContain(service.Requests.Requests.Skip(seen), r => r.Method != "GET");
        Assert.Empty(service.Plays(watcherId));
        Assert.Single(service.Plays(playerId));
    }

    [Fact]
    public void ClosingTheReplayLeavesForTheTrackPage()
    {
        var (playId, _) = PlayRankedPlay();
        using var h = new PlayHarness(service);
        ReplayLauncher.Watch(playId);
        h.RunUntil(() => h.Current is ScenePlay { IsReplay: true } p && !p.ObjectLoading.ActiveSelf, "the replay has loaded");

        h.Click("ObjReplay/ButtonReplayClose");

        h.RunUntil(() => h.Current is ProbeScene && h.App.PopupManager.Children.OfType<UI.PopupTrack2>().Any(),
            "the track page is open");
    }

    // A new player plays the chart with presses early and late, some notes left alone and the hold let go early.
    private (long PlayId, long UserId) PlayRankedPlay()
    {
        using var h = new PlayHarness(service);
        var play = h.StartPlay(PlayCatalogue.PLAYABLE, difficulty: 1);
        var notes = PlayCatalogue.NOTES;
        for (var i = 0; i < notes.Length; i++)
        {
            var (lane, time, duration) = notes[i];
            h.StepUntilClock(time + offsets[i % offsets.Length]);
            h.Host.HoldKey(laneKeys[lane]);
            h.Step(duration > 0 ? (int)(duration * 60 * 0.85f) : 3);
            h.Host.ReleaseKey(laneKeys[lane]);
            h.Step();
        }
        h.RunUntil(() => h.Current is ProbeScene, "the play has left");
        var stored = Assert.Single(service.Plays(h.UserId));
        Assert.False(stored.IsFlagged);
        Assert.True(stored.Great > 0 && stored.Good > 0 && stored.Miss + stored.Bad > 0, "a play with every grade in it");
        return (stored.Id, h.UserId);
    }

    // The track ranking's row of the play, as the watcher's client reads it.
    private ProductRanking RankingRow(PlayHarness h, long playId)
    {
        WebApiProductRankingGet.Response? answer = null;
        new WebApiProductRankingGet(WebApi.Runner, a => answer = a, service.ProductId(PlayCatalogue.PLAYABLE), 1).Start();
        h.RunUntil(() => answer != null, "the ranking arrived");
        return Assert.Single(answer!.Ranking, r => r.PlayID == playId);
    }
}
