using BenchmarkDotNet.Attributes;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;

namespace Tunova.Benchmarks.Server;

/// <summary>
/// Reads with <see cref="SCORES"/> best scores stored on one chart: the chart's ranking for a player in the
/// middle of it, and the track detail (three rankings and the player's standing on each).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ServerBenchmarkConfig))]
public class TrackRankingBenchmarks
{
    public const int SCORES = 100_000;
    private const int BATCH = 10_000;

    private LoadedService service = null!;
    private HttpClient client = null!;
    private string rankPath = "";
    private string detailPath = "";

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

    private async Task FillScores()
    {
        var random = new Random(7);
        for (var start = 0; start < SCORES; start += BATCH)
        {
            using var scope = service.Server.Services.CreateScope();
            var db = scope.ServiceProvider.GetRequiredService<TunovaDb>();
            db.ChangeTracker.AutoDetectChangesEnabled = false;
            var users = Enumerable.Range(start, BATCH).Select(i => new User { Nickname = $"bench{i}", NicknameKey = $"BENCH{i}", CreatedAt = i }).ToList();
            db.Users.AddRange(users);
            await db.SaveChangesAsync();
            db.BestScores.AddRange(users.Select(u => new BestScore
            {
                UserId = u.Id, ProductId = service.TutorialId, Difficulty = 2,
                Score = Math.Clamp(2 * service.Score - random.Next(2 * service.Score), 1, 100_000), AchievedAt = u.Id, PlayCount = 1,
            }));
            await db.SaveChangesAsync();
        }
        using (var scope = service.Server.Services.CreateScope())
            await scope.ServiceProvider.GetRequiredService<TunovaDb>().Charts
                .Where(c => c.ProductId == service.TutorialId && c.Difficulty == 2)
                .ExecuteUpdateAsync(s => s.SetProperty(c => c.PlayerCount, c => c.PlayerCount + SCORES));
        using var check = service.Server.Services.CreateScope();
        var count = await check.ServiceProvider.GetRequiredService<TunovaDb>().BestScores.CountAsync();
        if (count < SCORES) throw new InvalidOperationException($"Only {count} scores were stored.");
    }
}
