using Microsoft.Extensions.Options;
using Tunova.Server.Demo.Art;
using Tunova.Server.Storage;

namespace Tunova.Server.Music;

/// <summary>
/// Charts the queued uploads on two threads of their own at below-normal priority, so that an analysis never
/// takes a request thread and play ends keep their pace.
/// </summary>
public sealed class MusicWorker(MusicJobs jobs, IServiceScopeFactory scopes, IOptions<ServerOptions> options, TimeProvider time, Metrics.TunovaMetrics metrics,
    ILogger<MusicWorker> logger)
    : BackgroundService
{
    public const int WORKERS = 2;

    protected override Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var threads = Enumerable.Range(0, WORKERS).Select(i => new Thread(() => Run(stoppingToken))
        {
            Name = "music-" + i,
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
        }).ToList();
        threads.ForEach(t => t.Start());
        return Task.CompletedTask;
    }

    private void Run(CancellationToken stoppingToken)
    {
        // A painter per thread: its lettering keeps glyph caches. Fonts are loaded by the first upload.
        var painter = new Lazy<CoverPainter>(() => new CoverPainter(TypeSetter.Load(options.Value.DemoFonts, logger)), LazyThreadSafetyMode.None);
        try
        {
            while (jobs.Queue.WaitToReadAsync(stoppingToken).AsTask().GetAwaiter().GetResult())
            {
                while (jobs.Queue.TryRead(out var job)) ProcessAsync(job, painter.Value, stoppingToken).GetAwaiter().GetResult();
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task ProcessAsync(MusicJob job, CoverPainter painter, CancellationToken cancellationToken)
    {
        try
        {
            var bytes = await File.ReadAllBytesAsync(job.UploadPath, cancellationToken);
            var started = time.GetTimestamp();
            var analysis = MusicAnalyser.Run(bytes, job, logger);
            metrics.UploadAnalysisDuration.Record(time.GetElapsedTime(started).TotalSeconds);
            if (analysis.Track == null)
            {
                job.Fail(analysis.Message!);
                return;
            }
            job.State = MusicJobState.WRITING;
            job.Progress = MusicAnalyser.ANALYSIS_SHARE;
            using var scope = scopes.CreateScope();
            var db = scope.ServiceProvider.GetRequiredService<TunovaDb>();
            var writer = new MusicTrackWriter(db, options.Value.FilesPath, time, painter);
            job.Succeed(await writer.WriteAsync(job, bytes, analysis.Format, analysis.Track, cancellationToken));
            logger.LogInformation("Upload {Job} is track {Product}", job.Id, job.ProductId);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            logger.LogError(e, "Upload {Job} failed", job.Id);
            job.Fail("This file could not be made into a track; please try again.");
        }
        finally
        {
            // The upload is ours to remove whatever happened; a folder already gone (the service being taken down
            // with its data) must not end the thread, nor the process with it.
            try
            {
                File.Delete(job.UploadPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                logger.LogWarning("The upload {Job} could not be removed: {Reason}", job.Id, e.Message);
            }
        }
    }
}
