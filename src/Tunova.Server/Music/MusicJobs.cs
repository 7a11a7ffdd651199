using System.Collections.Concurrent;
using System.Threading.Channels;

namespace Tunova.Server.Music;

/// <summary>
/// The upload jobs of this instance and the queue the workers take them from. A job lives in memory for an hour
/// after it ends: long enough for the player's client to read its end.
/// </summary>
public sealed class MusicJobs(TimeProvider time)
{
    private const long KEEP_FINISHED_MS = 3_600_000;

    /// <summary>Uploads of one player waiting or being charted at once: each holds up to 200 MB on disk.</summary>
    public const int MAX_OPEN_PER_PLAYER = 3;

    private readonly ConcurrentDictionary<string, MusicJob> jobs = new();
    private readonly Channel<MusicJob> queue = Channel.CreateUnbounded<MusicJob>(new UnboundedChannelOptions { SingleWriter = false });

    public ChannelReader<MusicJob> Queue => queue.Reader;

    public MusicJob Enqueue(long ownerId, string uploadPath, string fileName, string? title)
    {
        Forget();
        var job = new MusicJob(OwnMusic.NewName(), ownerId, uploadPath, fileName, title, time.NowMs());
        jobs[job.Id] = job;
        queue.Writer.TryWrite(job);
        return job;
    }

    /// <summary>Jobs waiting or being charted on this instance.</summary>
    public int OpenCount => jobs.Values.Count(j => !j.IsFinished);

    public bool HasRoomFor(long ownerId) => jobs.Values.Count(j => j.OwnerId == ownerId && !j.IsFinished) < MAX_OPEN_PER_PLAYER;

    /// <summary>The job, when it is the player's.</summary>
    public MusicJob? Find(string id, long ownerId) => jobs.TryGetValue(id, out var job) && job.OwnerId == ownerId ? job : null;

    private void Forget()
    {
        var cutoff = time.NowMs() - KEEP_FINISHED_MS;
        foreach (var (id, job) in jobs)
            if (job.IsFinished && job.CreatedAt < cutoff) jobs.TryRemove(id, out _);
    }
}
