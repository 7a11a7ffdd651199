using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;

namespace Tunova.Server.Music;

/// <summary>
/// The upload jobs of every instance, kept as rows: the bounds an upload must pass, the queue the workers take jobs
/// from (a player's first file before anyone's second), the lease a running job is held by, and the clean-up of what
/// dead instances left behind. Thread-safe; each call brings the context of its caller's scope.
/// </summary>
public sealed class MusicJobs(IOptions<ServerOptions> options, TimeProvider time, ILogger<MusicJobs> logger)
{
    public const string UPLOADS_FOLDER = "uploads";

    /// <summary>Names of stored uploads end so; the files route serves no such type.</summary>
    public const string UPLOAD_EXTENSION = ".upload";

    public const string MESSAGE_BUSY = "Your other files are still being made into tracks; add this one when they are done.";
    public const string MESSAGE_FULL = "Many players' files are being made into tracks just now; please add yours in a few minutes.";
    public const string MESSAGE_DAILY = "You have made {0} minutes of music into tracks today; add more tomorrow.";
    public const string MESSAGE_INTERRUPTED = "This file stopped the service each time it was made into a track; it will not be tried again.";
    public const string MESSAGE_LOST = "The uploaded file was lost; please add it again.";

    private const long DAY_MS = 24 * 3_600_000L;

    /// <summary>Finished jobs are kept this long: the client reads their end, the day's quota counts their seconds.</summary>
    private const long KEEP_FINISHED_MS = 2 * DAY_MS;

    /// <summary>An upload file younger than this may still be being written by an instance that has not made its row yet.</summary>
    private static readonly TimeSpan ORPHAN_AGE = TimeSpan.FromMinutes(10);

    private static readonly string[] RUNNING = [MusicJobState.DECODING, MusicJobState.ANALYSING, MusicJobState.WRITING];

    private readonly SemaphoreSlim wake = new(0);

    /// <summary>This instance's name on the jobs it holds.</summary>
    public string Instance { get; } = OwnMusic.NewName();

    private MusicOptions Settings => options.Value.Music;

    /// <summary>The service's jobs waiting or being charted, as this instance's workers last read the rows.</summary>
    public int OpenCount { get; private set; }

    public string UploadsPath => Path.Combine(options.Value.FilesPath, UPLOADS_FOLDER);

    public string UploadPath(MusicJob job) => Path.Combine(UploadsPath, job.UploadName);

    /// <summary>Why an upload of <paramref name="bytes"/> by the player is refused now, or null when it may come in.</summary>
    public async Task<string?> RefusalAsync(TunovaDb db, long ownerId, long bytes, CancellationToken cancellationToken)
    {
        var open = db.MusicJobs.Where(j => j.State != MusicJobState.DONE && j.State != MusicJobState.FAILED);
        if (await open.CountAsync(j => j.OwnerId == ownerId, cancellationToken) >= Settings.MaxOpenPerPlayer) return MESSAGE_BUSY;
        if (await SecondsTodayAsync(db, ownerId, null, cancellationToken) >= Settings.MinutesPerPlayerPerDay * 60.0)
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, MESSAGE_DAILY, Settings.MinutesPerPlayerPerDay);
        var count = await open.CountAsync(cancellationToken);
        var stored = await open.SumAsync(j => (long?)j.Bytes, cancellationToken) ?? 0;
        return count >= Settings.MaxQueuedJobs || stored + bytes > Settings.MaxStoredMegabytes * 1024 * 1024 ? MESSAGE_FULL : null;
    }

    /// <summary>Seconds of the player's audio charted in the last 24 hours, <paramref name="except"/> aside.</summary>
    public async Task<double> SecondsTodayAsync(TunovaDb db, long ownerId, string? except, CancellationToken cancellationToken)
    {
        var since = time.NowMs() - DAY_MS;
        return await db.MusicJobs.Where(j => j.OwnerId == ownerId && j.CreatedAt >= since && j.Id != except)
            .SumAsync(j => (double?)j.Seconds, cancellationToken) ?? 0;
    }

    /// <summary>Queues a stored upload and wakes this instance's workers.</summary>
    public async Task<MusicJob> EnqueueAsync(TunovaDb db, long ownerId, string uploadName, long bytes, string fileName, string? title, CancellationToken cancellationToken)
    {
        var job = new MusicJob
        {
            Id = OwnMusic.NewName(),
            OwnerId = ownerId,
            UploadName = uploadName,
            Bytes = bytes,
            FileName = Cut(fileName, 255),
            Title = title == null ? null : Cut(title, 200),
            CreatedAt = time.NowMs(),
        };
        db.MusicJobs.Add(job);
        await db.SaveChangesAsync(cancellationToken);
        wake.Release();
        return job;
    }

    /// <summary>The job, when it is the player's.</summary>
    public Task<MusicJob?> FindAsync(TunovaDb db, string id, long ownerId, CancellationToken cancellationToken) =>
        db.MusicJobs.AsNoTracking().FirstOrDefaultAsync(j => j.Id == id && j.OwnerId == ownerId, cancellationToken);

    /// <summary>Waits until this instance queued a job or <paramref name="timeout"/> passed (jobs of other instances are found by polling).</summary>
    public Task WaitAsync(TimeSpan timeout, CancellationToken cancellationToken) => wake.WaitAsync(timeout, cancellationToken);

    /// <summary>
    /// Takes the next job for this instance, or null when none waits: queued jobs and those whose lease ran out (their
    /// instance died), in turns between players, so a player's first file goes before anybody's second. A job taken up
    /// too often is failed instead.
    /// </summary>
    public async Task<MusicJob?> ClaimAsync(TunovaDb db, CancellationToken cancellationToken)
    {
        var now = time.NowMs();
        var waiting = await db.MusicJobs.AsNoTracking()
            .Where(j => j.State == MusicJobState.QUEUED || (RUNNING.Contains(j.State) && j.LeaseUntil < now))
            .OrderBy(j => j.CreatedAt).Take(4 * Settings.MaxQueuedJobs)
            .Select(j => new Waiting(j.Id, j.OwnerId, j.State, j.Attempts)).ToListAsync(cancellationToken);
        var running = await db.MusicJobs.Where(j => RUNNING.Contains(j.State) && j.LeaseUntil >= now).Select(j => j.OwnerId).ToListAsync(cancellationToken);
        OpenCount = waiting.Count + running.Count;
        if (waiting.Count == 0) return null;
        var turns = running.GroupBy(o => o).ToDictionary(g => g.Key, g => g.Count());
        // A player's turn is how many of their jobs run or wait before this one; the oldest job of the lowest turn goes first.
        var turnOf = new Dictionary<string, int>();
        foreach (var job in waiting)
        {
            var turn = turns.GetValueOrDefault(job.OwnerId);
            turns[job.OwnerId] = turn + 1;
            turnOf[job.Id] = turn;
        }

        foreach (var candidate in waiting.OrderBy(j => turnOf[j.Id]))
        {
            var stale = candidate.State != MusicJobState.QUEUED;
            var lease = now + Settings.LeaseSeconds * 1000L;
            var mine = db.MusicJobs.Where(j => j.Id == candidate.Id && j.State == candidate.State && j.Attempts == candidate.Attempts
                && (j.State == MusicJobState.QUEUED || j.LeaseUntil < now));
            if (stale && candidate.Attempts >= Settings.MaxAttempts)
            {
                if (await mine.ExecuteUpdateAsync(s => s.SetProperty(j => j.State, MusicJobState.FAILED).SetProperty(j => j.Message, MESSAGE_INTERRUPTED)
                        .SetProperty(j => j.EndedAt, now).SetProperty(j => j.Worker, (string?)null), cancellationToken) == 1)
                {
                    logger.LogWarning("Upload {Job} was interrupted {Attempts} times and is failed", candidate.Id, candidate.Attempts);
                    await RemoveUploadAsync(db, candidate.Id, cancellationToken);
                }
                continue;
            }
            var taken = await mine.ExecuteUpdateAsync(s => s.SetProperty(j => j.State, MusicJobState.DECODING).SetProperty(j => j.Progress, 0f)
                .SetProperty(j => j.Worker, Instance).SetProperty(j => j.LeaseUntil, lease).SetProperty(j => j.Attempts, j => j.Attempts + 1), cancellationToken);
            if (taken == 0) continue;
            if (stale) logger.LogInformation("Upload {Job} is taken up again after its worker stopped", candidate.Id);
            return await db.MusicJobs.AsNoTracking().FirstAsync(j => j.Id == candidate.Id, cancellationToken);
        }
        return null;
    }

    /// <summary>Writes the job's state and progress and renews its lease; false when this instance no longer holds it.</summary>
    public async Task<bool> ReportAsync(TunovaDb db, string id, string state, float progress, CancellationToken cancellationToken)
    {
        var lease = time.NowMs() + Settings.LeaseSeconds * 1000L;
        return await Held(db, id).ExecuteUpdateAsync(s => s.SetProperty(j => j.State, state).SetProperty(j => j.Progress, progress)
            .SetProperty(j => j.LeaseUntil, lease), cancellationToken) == 1;
    }

    /// <summary>Ends the job as failed, with the player's message and the seconds it cost; false when this instance no longer holds it.</summary>
    public async Task<bool> FailAsync(TunovaDb db, string id, string message, double seconds, CancellationToken cancellationToken) =>
        await Held(db, id).ExecuteUpdateAsync(s => s.SetProperty(j => j.State, MusicJobState.FAILED).SetProperty(j => j.Message, message)
            .SetProperty(j => j.Seconds, seconds).SetProperty(j => j.EndedAt, time.NowMs()).SetProperty(j => j.Worker, (string?)null), cancellationToken) == 1;

    /// <summary>Ends the job with its track, in the caller's transaction; false when this instance no longer holds it.</summary>
    public async Task<bool> SucceedAsync(TunovaDb db, string id, long productId, double seconds, CancellationToken cancellationToken) =>
        await Held(db, id).ExecuteUpdateAsync(s => s.SetProperty(j => j.State, MusicJobState.DONE).SetProperty(j => j.Progress, 1f)
            .SetProperty(j => j.ProductId, productId).SetProperty(j => j.Seconds, seconds).SetProperty(j => j.EndedAt, time.NowMs())
            .SetProperty(j => j.Worker, (string?)null), cancellationToken) == 1;

    /// <summary>Puts a job this instance is stopping in the middle of back in the queue, its attempt not counted.</summary>
    public Task ReleaseAsync(TunovaDb db, string id, CancellationToken cancellationToken) =>
        Held(db, id).ExecuteUpdateAsync(s => s.SetProperty(j => j.State, MusicJobState.QUEUED).SetProperty(j => j.Progress, 0f)
            .SetProperty(j => j.Worker, (string?)null).SetProperty(j => j.LeaseUntil, 0L).SetProperty(j => j.Attempts, j => j.Attempts - 1), cancellationToken);

    /// <summary>
    /// Removes what no open job needs: upload files left by an instance that died (or a request cut off before its
    /// row was written), and finished jobs older than two days.
    /// </summary>
    public async Task CleanUpAsync(TunovaDb db, CancellationToken cancellationToken)
    {
        var cutoff = time.NowMs() - KEEP_FINISHED_MS;
        await db.MusicJobs.Where(j => (j.State == MusicJobState.DONE || j.State == MusicJobState.FAILED) && j.EndedAt < cutoff)
            .ExecuteDeleteAsync(cancellationToken);
        if (!Directory.Exists(UploadsPath)) return;
        var open = (await db.MusicJobs.Where(j => j.State != MusicJobState.DONE && j.State != MusicJobState.FAILED).Select(j => j.UploadName)
            .ToListAsync(cancellationToken)).ToHashSet();
        var old = time.GetUtcNow().UtcDateTime - ORPHAN_AGE;
        foreach (var file in new DirectoryInfo(UploadsPath).EnumerateFiles())
        {
            if (open.Contains(file.Name) || file.LastWriteTimeUtc > old) continue;
            Delete(file.FullName);
            logger.LogInformation("Removed the orphan upload {File}", file.Name);
        }
    }

    /// <summary>Removes a job's upload file; a file already gone is fine.</summary>
    public void Delete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("An upload could not be removed: {Reason}", e.Message);
        }
    }

    private async Task RemoveUploadAsync(TunovaDb db, string id, CancellationToken cancellationToken)
    {
        var name = await db.MusicJobs.Where(j => j.Id == id).Select(j => j.UploadName).FirstAsync(cancellationToken);
        Delete(Path.Combine(UploadsPath, name));
    }

    private sealed record Waiting(string Id, long OwnerId, string State, int Attempts);

    private IQueryable<MusicJob> Held(TunovaDb db, string id) => db.MusicJobs.Where(j => j.Id == id && j.Worker == Instance);

    private static string Cut(string text, int length) => text.Length > length ? text[..length] : text;
}
