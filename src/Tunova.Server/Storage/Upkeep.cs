using Tunova.Server.Auth;
using Tunova.Server.Catalogue;

namespace Tunova.Server.Storage;

/// <summary>
/// Each instance's background step on the database: folds ended plays into the tracks' play counts every
/// <see cref="PlayCounts.FOLD_EVERY"/>, and drops the sign-in windows of past minutes every <see cref="PRUNE_EVERY"/>.
/// Any instance may do either; what one misses, the next round or another instance takes.
/// </summary>
public sealed class Upkeep(IServiceScopeFactory scopes, Writer writer, LoginLimit limit, ILogger<Upkeep> logger) : BackgroundService
{
    public static readonly TimeSpan PRUNE_EVERY = TimeSpan.FromMinutes(5);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(PlayCounts.FOLD_EVERY);
        var lastPrune = DateTime.MinValue;
        while (await NextAsync(timer, stoppingToken))
        {
            try
            {
                using var scope = scopes.CreateScope();
                var db = scope.ServiceProvider.GetRequiredService<TunovaDb>();
                while (await PlayCounts.FoldAsync(db, writer) == PlayCounts.MAX_BATCH && !stoppingToken.IsCancellationRequested)
                {
                    // A backlog: take the next batch at once.
                }
                if (DateTime.UtcNow - lastPrune > PRUNE_EVERY)
                {
                    lastPrune = DateTime.UtcNow;
                    await limit.PruneAsync(db, writer);
                }
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                logger.LogWarning(e, "The background counting failed; it is tried again in {Seconds} s.", PlayCounts.FOLD_EVERY.TotalSeconds);
            }
        }
    }

    private static async Task<bool> NextAsync(PeriodicTimer timer, CancellationToken stoppingToken)
    {
        try
        {
            return await timer.WaitForNextTickAsync(stoppingToken);
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }
}
