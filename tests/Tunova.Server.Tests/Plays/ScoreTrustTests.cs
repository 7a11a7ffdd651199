/*
 * Covers the limits that hold whatever a client claims: which charts may be started, how many
 * plays may be open, and how score, play time and the moment of the end are checked. The tests run
 * on each database in TestDatabases and take a shared service from the fixture, except the one
 * that needs a different setting. Each signs in a new player, so levels, open plays and play time
 * start fresh.
 */
using System.Net;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Plays;

/// <summary>What a player cannot make the service believe: locked charts, plays faster than their chart, scores above the replay, endless play time.</summary>
public sealed class ScoreTrustTests(DatabaseServices services) : IClassFixture<DatabaseServices>
{
    private const long TUTORIAL = 1;
    private const long FREE = 5;

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task FreeChartAboveThePlayersLevelIsLocked(string database)
    {
        var service = await services.ForAsync(database);
        using var client = await service.SignInAsync();

        // PostFormAsync returns the whole answer, so the refusal's status and message can be
        // checked. The player has just signed in and has not played, which leaves their level too
        // low for difficulty 2.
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

        // Half the tolerance puts the claim above the replay but still inside the allowed gap.
        // Such a claim is not flagged, yet the stored and ranked score is the replayed one, so the
        // tolerance never earns points.
        var answer = await client.PlayAsync(TUTORIAL, 0, play, honest + Server.Plays.PlaysApi.SCORE_TOLERANCE / 2);

        Assert.Equal(honest, answer.Json.GetProperty("score").GetInt32());
        Assert.False(answer.Json.GetProperty("is_flagged").GetBoolean());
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

        // Claims 86400 seconds, a full day, for a failed play with an empty log.
        await client.EndPlayAsync(playId, TUTORIAL, 0, 0, 1, false, 86400f, play.HitCounts, new byte[256]);

        var seconds = (await client.GetAsync("api/user/play-record")).Json.GetProperty("play_time").GetInt64();
        // The recorded time may be at most the chart's length plus 2 seconds. It is a range
        // because the test does not fix how much of the play is counted.
        Assert.InRange(seconds, 0, (long)TestCatalogue.LENGTH + 2);
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task OpenPlaysPerPlayerAreCapped(string database)
    {
        var service = await services.ForAsync(database);
        using var client = await service.SignInAsync();
        // Fills the allowance exactly by starting plays and ending none; the next start is the
        // first one over it.
        for (var i = 0; i < Server.Plays.PlaysApi.MAX_OPEN_PLAYS; i++) await client.StartPlayAsync(TUTORIAL, 0);

        var refused = await client.PostFormAsync("api/play/request", ("product_id", "1"), ("difficulty", "0"));

        Assert.Equal(HttpStatusCode.TooManyRequests, refused.Status);
        Assert.Equal(Server.Plays.PlaysApi.MESSAGE_TOO_MANY_OPEN, refused.Message);
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task PerfectLogSentRightAfterTheStartIsRefusedUntilTheChartCouldHaveBeenPlayed(string database)
    {
        // The length check is switched on just for this service. The other tests end their plays
        // right after starting them, which this check would refuse.
        await using var service = await TestService.StartAsync(settings: new() { ["Tunova:CheckPlayLength"] = "true" }, database: database);
        using var client = await service.SignInAsync();
        var play = SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0);
        var score = Util.DoubleScoreToIntScore(play.TotalScore);
        var playId = await client.StartPlayAsync(TUTORIAL, 0);

        var early = await client.EndPlayAsync(playId, TUTORIAL, 0, score, 0, true, 8f, play.HitCounts, play.Log);
        Assert.Equal(HttpStatusCode.BadRequest, early.Status);
        Assert.Equal(Server.Plays.PlaysApi.MESSAGE_TOO_SOON, early.Message);
        // The refused play must leave no trace in the ranking, where -1 means no place.
        Assert.Equal(-1, (await client.GetAsync($"api/product/{TUTORIAL}/rank?difficulty=0")).Json.GetProperty("rank_no").GetInt32());

        // The chart's last note ends at 4 s; within the slack for two instances' clocks the same play is accepted.
        await Task.Delay(TimeSpan.FromSeconds(4.5 - Server.Plays.PlaysApi.PLAY_CLOCK_SLACK));
        // The same play id is sent again with the same content. It can be accepted only if the
        // early refusal left the play open, and neither closed it nor stored the refusal as its
        // answer.
        var inTime = await client.EndPlayAsync(playId, TUTORIAL, 0, score, 0, true, 8f, play.HitCounts, play.Log);
        Assert.Equal(HttpStatusCode.OK, inTime.Status);
        Assert.Equal(score, inTime.Json.GetProperty("score").GetInt32());
    }
}
