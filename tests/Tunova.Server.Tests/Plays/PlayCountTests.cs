using System.Net;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Tunova.Server.Catalogue;
using Tunova.Server.Rankings;
using Tunova.Server.Storage;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Plays;

/// <summary>
/// Many players ending plays of one chart at once: the track's play count, added up from the stored plays in the
/// background, and the chart's number of players (its ranking's size) come out right, each play counted once.
/// </summary>
public sealed class PlayCountTests
{
    private const long TUTORIAL = 1;
    private const int PLAYERS = 12;

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task ConcurrentPlaysOnOneChartAreEachCountedOnceByTwoInstances(string database)
    {
        await using var first = await TestService.StartAsync(database: database);
        await using var second = await TestService.StartBesideAsync(first);
        var before = await PlayCountAsync(first);
        var clients = await Task.WhenAll(Enumerable.Range(0, PLAYERS).Select(_ => first.SignInAsync()));
        var play = SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0);
        var ids = await Task.WhenAll(clients.Select(c => c.StartPlayAsync(TUTORIAL, 0)));

        // The ends go to both instances at once, and both instances fold the counts at once, many times over.
        var enders = clients.Select((c, i) => i % 2 == 0 ? c : Via(second, c)).ToList();
        var answers = await Task.WhenAll(enders.Select((c, i) => c
            .EndPlayAsync(ids[i], TUTORIAL, 0, Util.DoubleScoreToIntScore(play.TotalScore), 0, play.IsFullCombo, 8f, play.HitCounts, play.Log)));
        await Task.WhenAll(Enumerable.Range(0, 8).Select(i => FoldAsync(i % 2 == 0 ? first : second)));
        await DrainAsync(first);

        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Status));
        Assert.Equal(before + PLAYERS, await PlayCountAsync(first));
        using var scope = first.Server.Services.CreateScope();
        var ranking = scope.ServiceProvider.GetRequiredService<TrackRanking>();
        var list = await ranking.ListAsync(TUTORIAL, 0, CancellationToken.None);
        var stored = await scope.ServiceProvider.GetRequiredService<TunovaDb>().BestScores.CountAsync(b => b.ProductId == TUTORIAL && b.Difficulty == 0);
        Assert.Equal((PLAYERS, PLAYERS), (list.Count, stored));
        foreach (var client in clients.Concat(enders).Distinct()) client.Dispose();
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task ThePlayCountFollowsWithinSecondsWithoutBeingAsked(string database)
    {
        await using var service = await TestService.StartAsync(database: database);
        var before = await PlayCountAsync(service);
        using var client = await service.SignInAsync();

        await client.PlayAsync(TUTORIAL, 0, SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0));

        // The instance's own background step counts it; a bounded wait for it, not a measured time.
        for (var i = 0; i < 300 && await PlayCountAsync(service) == before; i++) await Task.Delay(100);
        Assert.Equal(before + 1, await PlayCountAsync(service));
    }

    /// <summary>The same player, signed in, on another instance.</summary>
    private static ApiClient Via(TestService instance, ApiClient client)
    {
        var other = new ApiClient(instance.BaseAddress);
        other.UseToken(client.Token);
        return other;
    }

    private static async Task<int> FoldAsync(TestService service)
    {
        using var scope = service.Server.Services.CreateScope();
        return await PlayCounts.FoldAsync(scope.ServiceProvider.GetRequiredService<TunovaDb>(), service.Server.Services.GetRequiredService<Writer>());
    }

    /// <summary>Folds until no ended play is left uncounted: another instance's fold running at the time skips this one's.</summary>
    private static async Task DrainAsync(TestService service)
    {
        for (var i = 0; i < 200; i++)
        {
            await FoldAsync(service);
            using var scope = service.Server.Services.CreateScope();
            if (!await scope.ServiceProvider.GetRequiredService<TunovaDb>().UncountedPlays.AnyAsync()) return;
            await Task.Delay(50);
        }
    }

    private static async Task<long> PlayCountAsync(TestService service)
    {
        using var scope = service.Server.Services.CreateScope();
        return await scope.ServiceProvider.GetRequiredService<TunovaDb>().Products.Where(p => p.Id == TUTORIAL).Select(p => p.PlayCount).SingleAsync();
    }
}
