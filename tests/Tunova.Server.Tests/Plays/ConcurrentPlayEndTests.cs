using System.Net;
using Microsoft.EntityFrameworkCore;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Plays;

/// <summary>Play ends arriving at once: every counter they touch adds up, and a play still counts once.</summary>
public sealed class ConcurrentPlayEndTests(DatabaseServices services) : IClassFixture<DatabaseServices>
{
    private const long TUTORIAL = 1;
    private const int PLAYS = 8;

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task ConcurrentPlayEndsOfOneChartLoseNoUpdate(string database)
    {
        var service = await services.ForAsync(database);
        var play = SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0);
        var score = Util.DoubleScoreToIntScore(play.TotalScore);
        var playerCount = await service.WithDbAsync(db => db.BestScores.CountAsync(b => b.ProductId == TUTORIAL && b.Difficulty == 0));
        // A player has one play open at a time, so plays ending at once are different players'.
        var players = new List<(ApiClient Client, long PlayId)>();
        for (var i = 0; i < PLAYS; i++)
        {
            var client = await service.SignInAsync();
            players.Add((client, await client.StartPlayAsync(TUTORIAL, 0)));
        }

        var answers = await Task.WhenAll(players.Select(p => p.Client.EndPlayAsync(p.PlayId, TUTORIAL, 0, score, 0, play.IsFullCombo, 8f, play.HitCounts, play.Log)));

        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Status));
        Assert.All(answers, a => Assert.True(a.Json.GetProperty("fanpoint_first_play").GetInt64() > 0));
        foreach (var (client, playId) in players)
        {
            var userId = await service.WithDbAsync(db => db.Plays.Where(p => p.Id == playId).Select(p => p.UserId).FirstAsync());
            var user = await service.WithDbAsync(db => db.Users.AsNoTracking().FirstAsync(u => u.Id == userId));
            Assert.Equal((1, 1), (user.PlayCount, user.SuccessCount));
            Assert.Equal(user.Exp, await service.WithDbAsync(db => db.ArtistFans.Where(f => f.UserId == userId).Select(f => f.Fanpoint).SingleAsync()));
            client.Dispose();
        }
        Assert.Equal(playerCount + PLAYS, await service.WithDbAsync(db => db.BestScores.CountAsync(b => b.ProductId == TUTORIAL && b.Difficulty == 0)));
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task ConcurrentSubmissionsOfOnePlayCountOnce(string database)
    {
        var service = await services.ForAsync(database);
        using var client = await service.SignInAsync();
        var play = SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0);
        var score = Util.DoubleScoreToIntScore(play.TotalScore);
        var playId = await client.StartPlayAsync(TUTORIAL, 0);

        // Different claims make every submission a different one: only the first may count, the others are refused.
        var answers = await Task.WhenAll(Enumerable.Range(0, PLAYS)
            .Select(i => client.EndPlayAsync(playId, TUTORIAL, 0, score - i, 0, play.IsFullCombo, 8f, play.HitCounts, play.Log)));

        Assert.Single(answers, a => a.Status == HttpStatusCode.OK);
        Assert.All(answers.Where(a => a.Status != HttpStatusCode.OK), a => Assert.Equal(HttpStatusCode.Conflict, a.Status));
        Assert.Equal(1, (await client.GetAsync("api/user/property")).Json.GetProperty("number_of_play").GetInt64());
    }

}
