using System.Globalization;
using Microsoft.Extensions.Options;
using Tunova.Server.Demo.Art;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;

namespace Tunova.Server.Music;

/// <summary>
/// Charts the queued uploads of every instance on threads of its own at the lowest priority, so that an analysis
/// never takes a request thread and play ends keep their pace. Each thread takes one job at a time from the rows
/// (<see cref="MusicJobs.ClaimAsync"/>), renews the job's lease as it reports progress, and ends it with its track or
/// the player's reason. At start, and hourly, it removes what dead instances left behind.
/// </summary>
public sealed class MusicWorker(MusicJobs jobs, IServiceScopeFactory scopes, IOptions<ServerOptions> options, TimeProvider time, Metrics.TunovaMetrics metrics,
    ILogger<MusicWorker> logger)
    : BackgroundService
{
    public const string MESSAGE_FAILED = "This file could not be made into a track.";
    public const string MESSAGE_TRY_AGAIN = "The track could not be stored just now; please add the file again in a while.";

    /// <summary>Jobs of other instances are found by looking this often.</summary>
    private static readonly TimeSpan POLL = TimeSpan.FromSeconds(1);

    private static readonly TimeSpan CLEAN_UP_EVERY = TimeSpan.FromHours(1);

    /// <summary>Progress is written (and the lease renewed) at most this often: each is a write beside the request path's.</summary>
    private const long REPORT_EVERY_MS = 2000;

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        options.Value.Music.Validate();
        await CleanUpAsync(stoppingToken);
        // The service waits for its workers as it stops, so that each puts its job back while the database is there.
        var ended = Enumerable.Range(0, options.Value.Music.Workers).Select(i =>
        {
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            new Thread(() =>
            {
                try
                {
                    Run(i, stoppingToken);
                }
                finally
                {
                    done.SetResult();
                }
            })
            {
                Name = "music-" + i,
                IsBackground = true,
            }.Start();
            return done.Task;
        }).ToList();
        await Task.WhenAll(ended);
    }

    private async Task CleanUpAsync(CancellationToken cancellationToken)
    {
        try
        {
            using var scope = scopes.CreateScope();
            await jobs.CleanUpAsync(scope.ServiceProvider.GetRequiredService<TunovaDb>(), cancellationToken);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            logger.LogWarning("The uploads could not be cleaned up: {Reason}", e.Message);
        }
    }

    private void Run(int index, CancellationToken stoppingToken)
    {
        LowPriority.Apply(logger);
        // A painter per thread: its lettering keeps glyph caches. Fonts are loaded by the first upload.
        var painter = new Lazy<CoverPainter>(() => new CoverPainter(TypeSetter.Load(options.Value.DemoFonts, logger)), LazyThreadSafetyMode.None);
        var cleaned = time.GetUtcNow();
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                if (index == 0 && time.GetUtcNow() - cleaned > CLEAN_UP_EVERY)
                {
                    cleaned = time.GetUtcNow();
                    CleanUpAsync(stoppingToken).GetAwaiter().GetResult();
                }
                if (!RunNextAsync(painter, stoppingToken).GetAwaiter().GetResult())
                    jobs.WaitAsync(POLL, stoppingToken).GetAwaiter().GetResult();
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                // The database away for a moment: the job's lease runs out and it is taken up again.
                logger.LogWarning("The music worker could not reach its jobs: {Reason}", e.Message);
                stoppingToken.WaitHandle.WaitOne(POLL);
            }
        }
    }

    /// <summary>Runs one job; false when none was waiting.</summary>
    private async Task<bool> RunNextAsync(Lazy<CoverPainter> painter, CancellationToken stoppingToken)
    {
        using var scope = scopes.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<TunovaDb>();
        var job = await jobs.ClaimAsync(db, stoppingToken);
        if (job == null) return false;
        var path = jobs.UploadPath(job);
        try
        {
            var outcome = await ProcessAsync(db, job, path, painter, stoppingToken);
            if (outcome != Outcome.Lost) jobs.Delete(path);
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
            // Stopping: the job goes back to the queue for this or another instance, its file kept.
            await jobs.ReleaseAsync(db, job.Id, CancellationToken.None);
            throw;
        }
        return true;
    }

    private enum Outcome
    {
        Ended,

        /// <summary>Another instance holds the job now (this one stalled past its lease): its file is theirs.</summary>
        Lost,
    }

    private async Task<Outcome> ProcessAsync(TunovaDb db, MusicJob job, string path, Lazy<CoverPainter> painter, CancellationToken cancellationToken)
    {
        if (!File.Exists(path)) return await FailAsync(db, job, MusicJobs.MESSAGE_LOST, 0, cancellationToken);
        var allowance = await AllowanceAsync(db, job, cancellationToken);

        MusicAnalyser.Result analysis;
        try
        {
            var reported = 0L;
            var started = time.GetTimestamp();
            // Read as it is decoded: the worker never holds the file, however large.
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024);
            analysis = MusicAnalyser.Run(file, allowance, (state, progress) =>
            {
                cancellationToken.ThrowIfCancellationRequested();
                var now = time.NowMs();
                if (now - reported < REPORT_EVERY_MS && progress > 0) return;
                reported = now;
                if (!jobs.ReportAsync(db, job.Id, state, progress, cancellationToken).GetAwaiter().GetResult()) throw new LeaseLostException();
            }, logger, job.Id);
            metrics.UploadAnalysisDuration.Record(time.GetElapsedTime(started).TotalSeconds);
        }
        catch (LeaseLostException)
        {
            return Outcome.Lost;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The same bytes fail the same way every time: the player is not asked to try again.
            logger.LogError(e, "Upload {Job} could not be charted", job.Id);
            return await FailAsync(db, job, MESSAGE_FAILED, 0, cancellationToken);
        }
        if (analysis.Track == null) return await FailAsync(db, job, analysis.Message!, analysis.Seconds, cancellationToken);

        if (!await jobs.ReportAsync(db, job.Id, MusicJobState.WRITING, MusicAnalyser.ANALYSIS_SHARE, cancellationToken)) return Outcome.Lost;
        try
        {
            var writer = new MusicTrackWriter(db, options.Value.FilesPath, time, painter.Value);
            var product = await writer.WriteAsync(job, path, analysis.Format, analysis.Track,
                id => jobs.SucceedAsync(db, job.Id, id, analysis.Seconds, cancellationToken), cancellationToken);
            if (product == null) return Outcome.Lost;
            logger.LogInformation("Upload {Job} is track {Product}", job.Id, product);
            return Outcome.Ended;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            logger.LogError(e, "Upload {Job} could not be stored", job.Id);
            db.ChangeTracker.Clear();
            return await FailAsync(db, job, MESSAGE_TRY_AGAIN, analysis.Seconds, cancellationToken);
        }
    }

    /// <summary>What is left of the owner's day, when that is less than the longest file.</summary>
    private async Task<MusicAnalyser.Allowance> AllowanceAsync(TunovaDb db, MusicJob job, CancellationToken cancellationToken)
    {
        var daily = options.Value.Music.MinutesPerPlayerPerDay;
        var left = daily * 60.0 - await jobs.SecondsTodayAsync(db, job.OwnerId, job.Id, cancellationToken);
        return left >= MusicAnalyser.MAX_SECONDS
            ? MusicAnalyser.Allowance.Whole
            : new MusicAnalyser.Allowance(Math.Max(0, left), string.Format(CultureInfo.InvariantCulture, MusicJobs.MESSAGE_DAILY, daily));
    }

    private async Task<Outcome> FailAsync(TunovaDb db, MusicJob job, string message, double seconds, CancellationToken cancellationToken) =>
        await jobs.FailAsync(db, job.Id, message, seconds, cancellationToken) ? Outcome.Ended : Outcome.Lost;

    private sealed class LeaseLostException : Exception;
}
