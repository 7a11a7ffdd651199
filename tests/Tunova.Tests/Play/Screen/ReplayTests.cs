using Tunova.Engine.Input;
using Tunova.Ingame;
using Tunova.Scenes;
using Tunova.Tests.Shell;
using Tunova.UserConfig;
using Tunova.Web.Api;

namespace Tunova.Tests.Play.Screen;

/// <summary>
/// Watching another player's ranked play: the play screen's replay mode judges the stored log again and ends on
/// exactly the ranked score and counts, at every speed and after seeks, with the note skin perks the play was ranked
/// with whatever skin the watcher plays, and sends nothing that writes.
/// </summary>
public sealed class ReplayTests(PlayService service) : IClassFixture<PlayService>
{
    private readonly GameServices services = new GameServices().Use();

    private const string NONE = NoteSkinPerks.NONE;

    private static readonly Key[] laneKeys = [Key.D, Key.F, Key.J, Key.K];

    // The shop's item of the neon note skin.
    private const long NEON_ITEM = 31;

    // Press offsets from each note's time, seconds: perfect, great, good, bad, and too early to count.
    private static readonly float[] offsets = [0f, 0.07f, -0.12f, 0.155f, -0.3f, 0.02f];

    [Theory]
    [InlineData(1f, "", NONE, NONE, "at one speed")]
    [InlineData(2f, "", NONE, NONE, "at twice the speed")]
    [InlineData(0.5f, "", NONE, NONE, "at half the speed")]
    [InlineData(1f, "-", NONE, NONE, "back 5 s from the hold: everything judged again from the start")]
    [InlineData(2f, "+-", NONE, NONE, "forward past the end, then back into the hold")]
    [InlineData(0.5f, "-+", NONE, NONE, "back, then forward over the rest")]
    [InlineData(1f, "", "neon", NONE, "a neon player's misses, shielded as they were ranked")]
    [InlineData(1f, "-", "neon", "highcontrast", "a neon play watched with another skin, back 5 s")]
    [InlineData(1f, "", NONE, "neon", "a plain play watched by a neon player: no shield")]
    public void ReplayOfAnotherPlayersRankedPlayEndsOnTheRankedScoreAndSendsNothing(float speed, string seeks, string playerSkin, string watcherSkin, string why)
    {
        var (playId, playerId) = PlayRankedPlay(playerSkin);
        using var h = new PlayHarness(service);
        UserConfigs.SkinSetting.Value = watcherSkin;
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

    // A new player plays the chart with presses early and late, some notes left alone and the hold let go early, on a
    // note skin bought in the shop unless it is the plain one (only neon is bought here).
    private (long PlayId, long UserId) PlayRankedPlay(string skin = NONE)
    {
        using var h = new PlayHarness(service);
        if (skin != NONE)
        {
            Assert.Equal("neon", skin);
            WebApiPurchaseItem.Response? bought = null;
            WebApi.PurchaseItem(answer => bought = answer, NEON_ITEM);
            h.RunUntil(() => bought != null, "the skin is bought");
            Assert.True(bought!.Succeed, bought.Message);
            UserConfigs.SkinSetting.Value = skin;
        }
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
        Assert.Equal(stored.ClaimedScore, stored.Score);
        Assert.Equal(Util.DoubleScoreToIntScore(play.IngameLogic!.IngameResult.TotalScore), stored.Score);
        Assert.True(stored.Great > 0 && stored.Good > 0, "a play with every grade in it");
        // The shield grades the first three bads and misses good.
        Assert.Equal(skin == "neon", stored.Miss + stored.Bad == 0);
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
