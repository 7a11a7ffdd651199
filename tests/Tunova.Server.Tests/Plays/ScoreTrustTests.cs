/*
 * Sends plays whose claims differ from what their input logs show and checks what the service
 * stores, pays and ranks. Most tests take a running service for their database from the shared
 * DatabaseServices fixture and sign in a player of their own, so earned points and standings start
 * from nothing even though the service is shared. The usual path is SimulatedPlay for an honest
 * run, StartPlayAsync for an id, then EndPlayAsync with one value bent. Results are read from the
 * answer, from the ranking and, where the API does not show them, straight from the database
 * through WithDbAsync. The play length test starts its own service because it needs a different
 * setting.
 */
using System.Net;
using Microsoft.EntityFrameworkCore;
using Tunova.Ingame;
using Tunova.Ingame.NoteSystem;
using Tunova.Server.Plays;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Plays;

/// <summary>
/// What a player cannot make the service believe: locked charts, plays faster than their chart or side by side,
/// scores above the replay, endless play time.
/// </summary>
public sealed class ScoreTrustTests(DatabaseServices services) : IClassFixture<DatabaseServices>
{
    private const long TUTORIAL = 1;
    /// <summary>
    /// A product whose difficulty 2 is out of reach for a player who has just signed in.
    /// </summary>
    private const long FREE = 5;

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task FreeChartAboveThePlayersLevelIsLocked(string database)
    {
        var service = await services.ForAsync(database);
        using var client = await service.SignInAsync();

        // The bare request is posted instead of going through StartPlayAsync, because the refusal
        // itself is what gets examined.
        var answer = await client.PostFormAsync("api/play/request", ("product_id", FREE.ToString()), ("difficulty", "2"));

        Assert.Equal(HttpStatusCode.Forbidden, answer.Status);
        Assert.Equal(Server.Plays.PlaysApi.MESSAGE_LOCKED, answer.Message);
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task ClaimJustAboveTheReplayIsStoredAsTheReplay(string database)
    {
        var service = await services.ForAsync(database);
        using var client = await service.SignInAsync();
        var play = SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0, 4);
        var honest = Util.DoubleScoreToIntScore(play.TotalScore);

        // Claims half the tolerance more than the run earned: above the replay, yet inside the
        // margin where a play is corrected and not flagged.
        var answer = await client.PlayAsync(TUTORIAL, 0, play, honest + Server.Plays.PlaysApi.SCORE_TOLERANCE / 2);

        Assert.Equal(honest, answer.Json.GetProperty("score").GetInt32());
        Assert.False(answer.Json.GetProperty("is_flagged").GetBoolean());
        // The score at the top level of the ranking is the asking player's own, so it can be read
        // without searching the rows other tests left on the shared service.
        Assert.Equal(honest, (await client.GetAsync($"api/product/{TUTORIAL}/rank?difficulty=0")).Json.GetProperty("score").GetInt32());
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task ClaimedPlayTimeIsCutToThePlay(string database)
    {
        var service = await services.ForAsync(database);
        using var client = await service.SignInAsync();
        var play = SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0);
        var playId = await client.StartPlayAsync(TUTORIAL, 0);

        // A failed play with score 0 claims 86,400 seconds, a whole day, with 256 zero bytes as
        // its log.
        await client.EndPlayAsync(playId, TUTORIAL, 0, 0, 1, false, 86400f, play.HitCounts, new byte[256]);

        var seconds = (await client.GetAsync("api/user/play-record")).Json.GetProperty("play_time").GetInt64();
        // The player is new, so the total holds this play alone. It may reach the chart's length
        // plus two seconds, far below the day claimed.
        Assert.InRange(seconds, 0, (long)TestCatalogue.LENGTH + 2);
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task ANewStartAbandonsThePlayerOpenPlay(string database)
    {
        var service = await services.ForAsync(database);
        using var client = await service.SignInAsync();
        var play = SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0);
        var score = Util.DoubleScoreToIntScore(play.TotalScore);
        var first = await client.StartPlayAsync(TUTORIAL, 0);
        // The second start takes over while the first play is still open. From here on, only this
        // id can be ended.
        var second = await client.StartPlayAsync(TUTORIAL, 0);

        // The superseded play is ended first, with the same honest data as the current one. The
        // current end must still succeed afterwards, so the refused end may not close or disturb
        // the open play.
        var late = await client.EndPlayAsync(first, TUTORIAL, 0, score, 0, true, 8f, play.HitCounts, play.Log);
        var current = await client.EndPlayAsync(second, TUTORIAL, 0, score, 0, true, 8f, play.HitCounts, play.Log);

        Assert.Equal((HttpStatusCode.Conflict, PlaysApi.MESSAGE_SUPERSEDED), (late.Status, late.Message));
        Assert.Equal(HttpStatusCode.OK, current.Status);
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task PlaysStartedSideBySideEarnOnePlaysFanPoints(string database)
    {
        var service = await services.ForAsync(database);
        using var client = await service.SignInAsync();
        var play = SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0);
        var score = Util.DoubleScoreToIntScore(play.TotalScore);

        // Ten starts race each other, and which one stays open depends on the order the service
        // handles them in. The checks below therefore never assume a particular id wins.
        var playIds = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => client.StartPlayAsync(TUTORIAL, 0)));
        // The player's id is looked up through one of their plays; any of the ten would do.
        var userId = await service.WithDbAsync(db => db.Plays.Where(p => p.Id == playIds[0]).Select(p => p.UserId).FirstAsync());
        // A superseded play must have its EndedAt set, otherwise more than one row would count as
        // open here.
        Assert.Equal(1, await service.WithDbAsync(db => db.Plays.CountAsync(p => p.UserId == userId && p.EndedAt == null)));
        var answers = await Task.WhenAll(playIds.Select(id => client.EndPlayAsync(id, TUTORIAL, 0, score, 0, true, 8f, play.HitCounts, play.Log)));

        // Of ten ends sent at once, one is accepted and the other nine are told they were
        // superseded. Single also fails when two are accepted, which would mean points paid twice.
        var counted = Assert.Single(answers, a => a.Status == HttpStatusCode.OK);
        Assert.All(answers.Where(a => a != counted), a => Assert.Equal(PlaysApi.MESSAGE_SUPERSEDED, a.Message));
        // The new player's experience must equal the fan points of the one accepted answer, so no
        // refused end has added anything unseen.
        Assert.Equal(counted.Json.GetProperty("fanpoint").GetInt64(), await service.WithDbAsync(db => db.Users.Where(u => u.Id == userId).Select(u => u.Exp).FirstAsync()));
    }

    /// <summary>
    /// Crosses the two cases with each test database. The flag says whether the play should end up
    /// flagged, and the first text is shown when an assertion fails.
    /// </summary>
    public static TheoryData<string, string, bool, string> Suspects
    {
        get
        {
            var data = new TheoryData<string, string, bool, string>();
            foreach (string database in TestDatabases.All)
            {
                data.Add("a claim far above its replay", "overclaim", true, database);
                data.Add("a real play with a few stray taps", "stray", false, database);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Suspects))]
    public async Task FlaggedPlaysAreKeptForReviewButEarnAndRankNothing(string why, string kind, bool flagged, string database)
    {
        var service = await services.ForAsync(database);
        using var client = await service.SignInAsync();
        // The overclaiming run misses three notes, so its replay falls far below the claim of
        // 100,000. The other run is flawless before the stray taps are added.
        var played = SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0, kind == "overclaim" ? [1, 2, 3] : []);
        Assert.True(InputLog.TryRead(played.Log, out var real));
        // Every lane pressed before the first note and let go 50 ms later.
        static IEnumerable<IngameInputInfo> AllLanes(float at) =>
            [.. Enumerable.Range(0, 4).Select(lane => new IngameInputInfo(lane, true, at)), .. Enumerable.Range(0, 4).Select(lane => new IngameInputInfo(lane, false, at + 0.05f))];
        // The stray inputs go in front because they are earlier: four presses at 0.1 s and four
        // releases at 0.15 s, then the real log, which keeps the list in time order.
        IReadOnlyList<IngameInputInfo> log = kind == "stray" ? [.. AllLanes(0.1f), .. real] : real;
        var chart = TestCatalogue.EASY.Select(n => new NoteInfo(n.Lane, n.Time, n.Duration, 0, 0)).ToList();
        // Judges the very log that is sent, stray taps included, and so gives the score the
        // service should arrive at.
        var replayed = PlayReplay.Run(chart, TestCatalogue.LENGTH + 2, 0, log, TestCatalogue.LENGTH + 2)!;
        // The stray case claims exactly its replayed score, which leaves the taps themselves as
        // the only thing that could raise suspicion.
        var claim = kind == "overclaim" ? 100_000 : replayed.Score;
        var playId = await client.StartPlayAsync(TUTORIAL, 0);

        var answer = await client.EndPlayAsync(playId, TUTORIAL, 0, claim, 0, false, 8f, played.HitCounts, InputLog.ToBytes(log));

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.True(answer.Json.GetProperty("is_flagged").GetBoolean() == flagged, why);
        var userId = await service.WithDbAsync(db => db.Plays.Where(p => p.Id == playId).Select(p => p.UserId).FirstAsync());
        var exp = await service.WithDbAsync(db => db.Users.Where(u => u.Id == userId).Select(u => u.Exp).FirstAsync());
        var rank = (await client.GetAsync($"api/product/{TUTORIAL}/rank?difficulty=0")).Json.GetProperty("rank_no").GetInt32();
        var stored = await service.WithDbAsync(db => db.Plays.AsNoTracking().FirstAsync(p => p.Id == playId));
        // Both numbers are kept side by side: an overclaim is stored with 100,000 as ClaimedScore
        // and the replay's result as Score.
        Assert.Equal((flagged, claim, replayed.Score), (stored.IsFlagged, stored.ClaimedScore, stored.Score));
        if (flagged)
        {
            // The answer, the account and the ranking are checked together, since a flagged play
            // could be held back in one and still slip through in another.
            Assert.Equal((0L, 0L, -1), (answer.Json.GetProperty("fanpoint").GetInt64(), exp, rank));
        }
        else
        {
            Assert.True(exp > 0 && rank > 0, why);
        }
    }


    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task PerfectLogSentRightAfterTheStartIsRefusedUntilTheChartCouldHaveBeenPlayed(string database)
    {
        // The length check is switched on for this service alone, so the shared services can take
        // plays that end right after their start.
        await using var service = await TestService.StartAsync(settings: new() { ["Tunova:CheckPlayLength"] = "true" }, database: database);
        using var client = await service.SignInAsync();
        var play = SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0);
        var score = Util.DoubleScoreToIntScore(play.TotalScore);
        var playId = await client.StartPlayAsync(TUTORIAL, 0);

        // The log is flawless and the score honest; only the time since the start is wrong.
        var early = await client.EndPlayAsync(playId, TUTORIAL, 0, score, 0, true, 8f, play.HitCounts, play.Log);
        Assert.Equal(HttpStatusCode.BadRequest, early.Status);
        Assert.Equal(Server.Plays.PlaysApi.MESSAGE_TOO_SOON, early.Message);
        Assert.Equal(-1, (await client.GetAsync($"api/product/{TUTORIAL}/rank?difficulty=0")).Json.GetProperty("rank_no").GetInt32());

        // The chart's last note ends at 4 s; within the slack for two instances' clocks the same play is accepted.
        await Task.Delay(TimeSpan.FromSeconds(4.5 - Server.Plays.PlaysApi.PLAY_CLOCK_SLACK));
        // Ends the same play id again, so the early refusal must have left the play open. The wait
        // before it reaches half a second past the chart's end, less the slack.
        var inTime = await client.EndPlayAsync(playId, TUTORIAL, 0, score, 0, true, 8f, play.HitCounts, play.Log);
        Assert.Equal(HttpStatusCode.OK, inTime.Status);
        Assert.Equal(score, inTime.Json.GetProperty("score").GetInt32());
    }
}
