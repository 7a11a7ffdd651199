using Tunova.Ingame;
using Tunova.Ingame.NoteSystem;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.EndToEnd.Tests.Contract;

/// <summary>
/// A play from start to end as the play screen sends it: the chart downloaded and parsed, played by the judgement
/// engine's autoplay at 60 frames a second, its real binary log submitted; then the rankings and records it feeds.
/// </summary>
public sealed class PlayContractTests : IClassFixture<ContractService>
{
    private const float FRAME = 1f / 60f;

    // The shop's item of the neon note skin.
    private const long NEON_ITEM = 31;

    private readonly ContractService service;

    public PlayContractTests(ContractService service)
    {
        this.service = service;
        service.Game.Use();
        service.SignInNewPlayer();
        Assert.True(service.Read<WebApiSucceedResponse>(callback => WebApi.SetNickname(callback, "Auto_" + WebApi.UserInfo.Value!.UserID)).IsSucceed);
        WebApi.RefreshUserInfo(null);
        service.Runner.RunUntil(() => service.Runner.IsIdle);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void AutoplayedChartEarnsFanPointsAndAPlaceInTheRankings(int difficulty)
    {
        var track = service.Read<WebApiProductInfo.Response>(callback => WebApi.ProductInfo(callback, WebApi.Config.Value!.WebConfig.TutorialPID)).Product;
        var end = Play(track, difficulty);

        Assert.True(end.IsSucceed);
        Assert.True(end.Fanpoint > 0);
        Assert.Equal(end.Fanpoint, end.FanpointBasicScore + end.FanpointDifficulty + end.FanpointFirstPlay + end.FanpointFullCombo + end.FanpointSuperplay + end.FanpointPremium);
        Assert.True(end.FanpointFirstPlay > 0);
        Assert.True(end.FanpointFullCombo > 0);
        Assert.InRange(end.TopPercent, 0f, 100f);
        Assert.True(end.Level >= 5);
        Assert.Equal(end.Level - 1, end.LevelUp);
        Assert.NotNull(end.LevelUpReward);
        Assert.Equal("skin", end.LevelUpReward.Type);
        var skins = service.Read<WebApiSkinList.Response>(callback => WebApi.SkinList(callback)).Skins;
        Assert.Contains(end.LevelUpReward.Name, skins.Select(skin => skin.SkinID));

        var ranking = service.Read<WebApiProductRankingGet.Response>(callback => WebApi.ProductRankingGet(callback, track.ID, difficulty));
        Assert.Equal(1, ranking.MyRankNo);
        Assert.Equal(100000, ranking.MyScore);
        Assert.Contains(ranking.Ranking, row => row.Nickname == WebApi.UserInfo.Value!.Nickname && row.Score == 100000);

        var played = service.Read<WebApiProductInfo.Response>(callback => WebApi.ProductInfo(callback, track.ID)).Product;
        Assert.Equal(100000, played.Highscores[difficulty]);
        Assert.Equal(1, played.IsFullCombo[difficulty]);

        foreach (var type in new[] { ProductMyType.RECENT, ProductMyType.MOST })
        {
            var mine = service.Read<WebApiProductsMy.Response>(callback => new WebApiProductsMy(service.Runner, callback, type).Started()).Products;
            Assert.Equal([track.ID], mine.Select(t => t.ID));
        }

        var record = service.Read<WebApiUserRecord.Response>(callback => WebApi.UserRecord(callback));
        Assert.Equal(1, record.GradeS);
        Assert.Equal(1, record.FullCombo);
        Assert.Equal(1, record.ClearCount);
        Assert.Equal(1, difficulty == 0 ? record.EasyClearCount : record.HardClearCount);

        WebApi.RefreshUserProperty(null);
        service.Runner.RunUntil(() => service.Runner.IsIdle);
        Assert.Equal(1, WebApi.UserProperty.Value!.NumberOfPlay);
        Assert.Equal(1, WebApi.UserProperty.Value.NumberOfSuccess);

        var summary = service.Read<WebApiUserRanking.Response>(callback => WebApi.UserRanking(callback));
        Assert.Equal(1, summary.FullComboCount);
        var fullCombo = service.Read<WebApiUserRankingFullcombo.Response>(callback => WebApi.UserRankingFC(callback));
        var hardScore = service.Read<WebApiUserRankingHardScore.Response>(callback => WebApi.UserRankingHS(callback));
        Assert.True(fullCombo.RemainTime > 0);
        Assert.True(hardScore.RemainTime > 0);
        Assert.Contains(fullCombo.Ranking, row => row.Nickname == WebApi.UserInfo.Value!.Nickname);
        Assert.Equal(difficulty == 2, hardScore.Ranking.Any(row => row.Nickname == WebApi.UserInfo.Value!.Nickname));
        Assert.Equal(Enumerable.Range(1, fullCombo.Ranking.Count), fullCombo.Ranking.Select(row => row.Rank));
    }

    /// <summary>A play left halfway (the abandon button) is still recorded: no clear, no full combo, fan points for what was played.</summary>
    [Fact]
    public void AnAbandonedPlayIsRecordedWithoutAClear()
    {
        var track = service.Read<WebApiProductInfo.Response>(callback => WebApi.ProductInfo(callback, WebApi.Config.Value!.WebConfig.TutorialPID)).Product;
        var end = Play(track, 1, stopAt: track.Duration / 2, endType: 2);

        Assert.True(end.IsSucceed);
        Assert.Equal(0, end.FanpointFullCombo);
        var record = service.Read<WebApiUserRecord.Response>(callback => WebApi.UserRecord(callback));
        Assert.Equal(0, record.ClearCount);
        WebApi.RefreshUserProperty(null);
        service.Runner.RunUntil(() => service.Runner.IsIdle);
        Assert.Equal(1, WebApi.UserProperty.Value!.NumberOfGiveUp);
    }

    /// <summary>Free tracks and premium trial tracks play without a purchase; a priced track must be bought first.</summary>
    [Fact]
    public void OnlyTracksThePlayerMayPlayGetAPlayID()
    {
        var tracks = service.Read<WebApiNewTracks.Response>(callback => WebApi.NewTracks(callback, true)).Tracks;
        // The client shows a premium trial track as free.
        var free = tracks.First(t => t.Price == 0 && !t.PremiumExperience);
        var trial = tracks.First(t => t.PremiumExperience);
        var priced = tracks.First(t => t.Price > 0);

        Assert.NotNull(service.Call<WebApiPlayStart.Response>(callback => WebApi.PlayStart(callback, free.ID, 0)));
        Assert.NotNull(service.Call<WebApiPlayStart.Response>(callback => WebApi.PlayStart(callback, trial.ID, 0)));
        Assert.Null(service.Call<WebApiPlayStart.Response>(callback => WebApi.PlayStart(callback, priced.ID, 0)));
    }

    [Fact]
    public void APlayEndWithoutAPlayStartIsNoResult()
    {
        var track = service.Read<WebApiProductInfo.Response>(callback => WebApi.ProductInfo(callback, WebApi.Config.Value!.WebConfig.TutorialPID)).Product;
        var end = service.Call<WebApiPlayEnd.Response>(callback =>
            WebApi.PlayEnd(callback, 999999, track.ID, 0, 100000, 0, true, [1, 0, 0, 0, 0], 10, 0, 950, new byte[256], false));

        Assert.NotNull(end);
        Assert.False(end.IsSucceed);
    }

    /// <summary>
    /// A player who bought the neon skin in the shop and plays with it misses two notes: its shield grades them good,
    /// and the service takes the score the client counted and keeps the play to be watched with the shield.
    /// </summary>
    [Fact]
    public void ANeonPlayersShieldedMissesRankAtTheClientsScore()
    {
        var bought = service.Read<WebApiPurchaseItem.Response>(callback => WebApi.PurchaseItem(callback, NEON_ITEM));
        Assert.True(bought.Succeed, bought.Message);
        var track = service.Read<WebApiProductInfo.Response>(callback => WebApi.ProductInfo(callback, WebApi.Config.Value!.WebConfig.TutorialPID)).Product;

        var end = Play(track, 1, skin: "neon", missed: [1, 2]);

        Assert.True(end.End.IsSucceed);
        var ranking = service.Read<WebApiProductRankingGet.Response>(callback => WebApi.ProductRankingGet(callback, track.ID, 1));
        Assert.Equal(end.Score, ranking.MyScore);
        var row = Assert.Single(ranking.Ranking, r => r.Nickname == WebApi.UserInfo.Value!.Nickname);
        Assert.NotEqual(0, row.PlayID);
        var log = service.Read<WebApiPlayLog.Response>(callback => WebApi.PlayLog(callback, row.PlayID));
        Assert.Equal("neon", log.NoteSkin);
        Assert.Equal(end.Score, log.Score);
    }

    /// <summary>
    /// Downloads the chart, plays every note on time but the <paramref name="missed"/> ones frame by frame with the perks
    /// of <paramref name="skin"/>, and sends start and end with what the engine produced.
    /// </summary>
    private (WebApiPlayEnd.Response End, int Score) Play(ProductInfoDetail track, int difficulty, string skin, int[] missed)
    {
        var pattern = service.Read<WebApiTextResponse>(callback => WebApi.GetTextFromUrl(callback, track.PatternFileNames[difficulty]));
        Assert.True(NoteInfo.TryParseArray(pattern.Text, out var infos));
        // The play screen's notes: markers are not played.
        Assert.True(NotePattern.TrySplit(infos, track.Duration, out var split));
        var notes = split.Notes.Select(n => n.Info).ToList();
        var logic = new IngameLogic2(notes.Select(info => new Note(info)), track.Duration + 2f, difficulty, false, false);
        NoteSkinPerks.Apply(logic, skin);
        // The play screen's way: each press and release through the timeline at its frame's time.
        var timeline = new InputTimeline(logic, notes);
        var time = 0f;
        for (var frame = 0; !timeline.IsFinished; frame++)
        {
            time = frame * FRAME;
            byte mask = 0;
            for (var i = 0; i < notes.Count; i++)
            {
                var n = notes[i];
                if (!missed.Contains(i) && time >= n.Time && time < Math.Max(n.EndTime + 0.05f, n.Time + 3 * FRAME)) mask |= (byte)(1 << n.Lane);
            }
            for (var lane = 0; lane < NoteInfo.LANE_COUNT; lane++)
            {
                var down = (mask & (1 << lane)) != 0;
                if (down != ((timeline.Mask & (1 << lane)) != 0)) Assert.True(timeline.Apply(lane, down, time));
            }
            timeline.AdvanceTo(time);
        }
        return (Send(track, difficulty, logic, 0, time), Util.DoubleScoreToIntScore(logic.IngameResult.TotalScore));
    }

    /// <summary>Downloads the chart, autoplays it frame by frame and sends start and end with what the engine produced.</summary>
    private WebApiPlayEnd.Response Play(ProductInfoDetail track, int difficulty, float? stopAt = null, int endType = 0)
    {
        var pattern = service.Read<WebApiTextResponse>(callback => WebApi.GetTextFromUrl(callback, track.PatternFileNames[difficulty]));
        Assert.True(NoteInfo.TryParseArray(pattern.Text, out var notes));
        var logic = new IngameLogic2(notes.Select(info => new Note(info)), track.Duration + 2f, difficulty, false, autoPlay: true);
        var finished = false;
        logic.Finished += (_, _) => finished = true;
        var time = 0f;
        for (var frame = 0; !finished && (stopAt is null || time < stopAt); frame++)
        {
            time = frame * FRAME;
            logic.Seek(time, 0);
        }
        Assert.Equal(stopAt is null, logic.IngameResult.IsCompleted);
        return Send(track, difficulty, logic, endType, time);
    }

    private WebApiPlayEnd.Response Send(ProductInfoDetail track, int difficulty, IngameLogic2 logic, int endType, float time)
    {
        var result = logic.IngameResult;
        var start = service.Read<WebApiPlayStart.Response>(callback => WebApi.PlayStart(callback, track.ID, difficulty));
        int[] hits = [result.HitCountPerfect, result.HitCountGreat, result.HitCountGood, result.HitCountBad, result.MissCount];
        return service.Read<WebApiPlayEnd.Response>(callback => WebApi.PlayEnd(
            callback, start.PlayStartID, track.ID, difficulty, result.TotalScore, endType, logic.Combo == logic.NoteCount, hits, time, 0f,
            2f * 350f + 600f, InputLog.ToBytes(result.InputInfos), false));
    }
}
