using System.Net;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Tunova.Server.Storage;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Plays;

/// <summary>Play ends of one player arriving at once: every counter they touch adds up, and a play still counts once.</summary>
public sealed class ConcurrentPlayEndTests(DatabaseServices services) : IClassFixture<DatabaseServices>
{
    private const long TUTORIAL = 1;
    private const int PLAYS = 8;

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task ConcurrentPlayEndsOfOnePlayerLoseNoUpdate(string database)
    {
        var service = await services.ForAsync(database);
        using var client = await service.SignInAsync();
        var play = SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0);
        var score = Util.DoubleScoreToIntScore(play.TotalScore);
        var playIds = new List<long>();
        for (var i = 0; i < PLAYS; i++) playIds.Add(await client.StartPlayAsync(TUTORIAL, 0));

        var answers = await Task.WhenAll(playIds.Select(id => client.EndPlayAsync(id, TUTORIAL, 0, score, 0, play.IsFullCombo, 8f, play.HitCounts, play.Log)));

        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Status));
        var fanPoints = answers.Sum(a => a.Json.GetProperty("fanpoint").GetInt64());
        Assert.Single(answers, a => a.Json.GetProperty("fanpoint_first_play").GetInt64() > 0);
        var userId = await ReadAsync(service, db => db.Plays.Where(p => p.Id == playIds[0]).Select(p => p.UserId).FirstAsync());
        var user = await ReadAsync(service, db => db.Users.AsNoTracking().FirstAsync(u => u.Id == userId));
        Assert.Equal((PLAYS, PLAYS, fanPoints), (user.PlayCount, user.SuccessCount, user.Exp));
        Assert.Equal(PLAYS, await ReadAsync(service, db => db.BestScores.Where(b => b.UserId == userId).Select(b => b.PlayCount).SingleAsync()));
        Assert.Equal(PLAYS, await ReadAsync(service, db => db.UserTracks.Where(t => t.UserId == userId).Select(t => t.PlayCount).SingleAsync()));
        Assert.Equal(fanPoints, await ReadAsync(service, db => db.ArtistFans.Where(f => f.UserId == userId).Select(f => f.Fanpoint).SingleAsync()));
        Assert.Equal(play.IsFullCombo ? 1 : 0, await ReadAsync(service, db => db.LeagueEntries.Where(l => l.UserId == userId).Select(l => l.FullComboCount).SumAsync()));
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

    private static async Task<T> ReadAsync<T>(TestService service, Func<TunovaDb, Task<T>> read)
    {
        using var scope = service.Server.Services.CreateScope();
        return await read(scope.ServiceProvider.GetRequiredService<TunovaDb>());
    }
}
