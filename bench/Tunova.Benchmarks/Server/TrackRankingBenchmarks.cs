using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Tunova.Server.Rankings;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;

namespace Tunova.Benchmarks.Server;

/// <summary>
/// Ranking reads with <see cref="Scores"/> best scores on one chart, one request per measurement so that the
/// percentiles are those of single requests: the chart's ranking for a player in the middle of it (rank, top 100 and
/// the rows around the player), the track detail (three standings and tops), and for comparison the rank counted
/// over the database's ranking index as it was read before the in-memory rankings.
/// </summary>
[Config(typeof(Config))]
public class TrackRankingBenchmarks
{
    private const int BATCH = 10_000;

    private LoadedService service = null!;
    private HttpClient client = null!;
    private string rankPath = "";
    private string detailPath = "";
    private BestScore middle = null!;

    [Params(10_000, 100_000, 1_000_000)]
    public int Scores { get; set; }

    private sealed class Config : ManualConfig
    {
        public Config()
        {
            AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
                .WithLaunchCount(1).WithWarmupCount(10).WithIterationCount(200).WithInvocationCount(1).WithUnrollFactor(1));
            AddColumn(new PercentileColumn(50), new PercentileColumn(99));
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        service = LoadedService.StartAsync().GetAwaiter().GetResult();
        client = LoadedService.SignInAsync(service.Server).GetAwaiter().GetResult();
        // The player's own play lands in the middle of the stored scores.
        service.PlayAsync(client).GetAwaiter().GetResult();
        FillScores().GetAwaiter().GetResult();
        rankPath = $"api/product/{service.TutorialId}/rank?difficulty=2";
        detailPath = $"api/product/{service.TutorialId}";
        // The first read loads the chart into memory.
        client.GetStringAsync(rankPath).GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        client.Dispose();
        service.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark]
    public Task<string> TrackRanking() => client.GetStringAsync(rankPath);

    [Benchmark]
    public Task<string> TrackDetail() => client.GetStringAsync(detailPath);

    /// <summary>The ranking's own part of a ranking read, in this process: the player's standing, the top 100 and the rows around the player.</summary>
    [Benchmark]
    public async Task<int> InMemoryRead()
    {
        using var scope = service.Server.Services.CreateScope();
        var ranking = scope.ServiceProvider.GetRequiredService<Tunova.Server.Rankings.TrackRanking>();
        var list = await ranking.ListAsync(middle.ProductId, middle.Difficulty, CancellationToken.None);
        var standing = Tunova.Server.Rankings.TrackRanking.StandingIn(list, new RankKey(middle.Score, middle.AchievedAt, middle.UserId));
        return standing.Rank + list.Range(0, RankingsApi.TOP_COUNT).Count
            + list.Range(standing.Rank - 1 - Tunova.Server.Rankings.TrackRanking.AROUND, 2 * Tunova.Server.Rankings.TrackRanking.AROUND + 1).Count;
    }

    /// <summary>The rank of the player in the middle of the ranking as 1 + the count of better scores: two range counts over the (chart, score, time, user) index.</summary>
    [Benchmark]
    public async Task<int> CountedRank()
    {
        using var scope = service.Server.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<TunovaDb>();
        var chart = db.BestScores.Where(b => b.ProductId == middle.ProductId && b.Difficulty == middle.Difficulty && b.UserId != middle.UserId);
        return 1 + await chart.CountAsync(b => b.Score > middle.Score)
            + await chart.CountAsync(b => b.Score == middle.Score && (b.AchievedAt < middle.AchievedAt || (b.AchievedAt == middle.AchievedAt && b.UserId < middle.UserId)));
    }

    private async Task FillScores()
    {
        var random = new Random(7);
        for (var start = 0; start < Scores; start += BATCH)
        {
            using var scope = service.Server.Services.CreateScope();
            var db = scope.ServiceProvider.GetRequiredService<TunovaDb>();
            db.ChangeTracker.AutoDetectChangesEnabled = false;
            var users = Enumerable.Range(start, BATCH).Select(i => new User { Nickname = $"bench{i}", NicknameKey = $"BENCH{i}", CreatedAt = i }).ToList();
            db.Users.AddRange(users);
            await db.SaveChangesAsync();
            db.BestScores.AddRange(users.Select(u => new BestScore
            {
                UserId = u.Id,
                ProductId = service.TutorialId,
                Difficulty = 2,
                Score = Math.Clamp(2 * service.Score - random.Next(2 * service.Score), 1, 100_000),
                AchievedAt = u.Id,
                PlayCount = 1,
            }));
            await db.SaveChangesAsync();
        }
        using var check = service.Server.Services.CreateScope();
        var stored = check.ServiceProvider.GetRequiredService<TunovaDb>().BestScores;
        var count = await stored.CountAsync();
        if (count < Scores) throw new InvalidOperationException($"Only {count} scores were stored.");
        middle = await stored.AsNoTracking().OrderByDescending(b => b.Score).ThenBy(b => b.AchievedAt).ThenBy(b => b.UserId).Skip(count / 2).FirstAsync();
    }
}
