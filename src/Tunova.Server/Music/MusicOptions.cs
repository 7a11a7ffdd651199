namespace Tunova.Server.Music;

/// <summary>How uploads of players' own music are queued and charted ("Tunova:Music:…"); every instance reads the same.</summary>
public sealed class MusicOptions
{
    /// <summary>Threads per instance charting uploads, at the lowest priority.</summary>
    public int Workers { get; set; } = 2;

    /// <summary>Jobs waiting or running across all instances, beyond which uploads are refused for a while.</summary>
    public int MaxQueuedJobs { get; set; } = 32;

    /// <summary>Megabytes of uploads stored while their jobs are open, across all instances.</summary>
    public long MaxStoredMegabytes { get; set; } = 2048;

    /// <summary>Files of one player waiting or being charted at once.</summary>
    public int MaxOpenPerPlayer { get; set; } = 3;

    /// <summary>Minutes of audio one player may have charted in a day (the last 24 hours).</summary>
    public int MinutesPerPlayerPerDay { get; set; } = 60;

    /// <summary>Seconds a worker holds a job without renewing it; past that another instance takes the job up.</summary>
    public int LeaseSeconds { get; set; } = 30;

    /// <summary>Times a job is taken up before it is failed: a file that brings its instance down is not retried for ever.</summary>
    public int MaxAttempts { get; set; } = 3;

    /// <summary>Throws, naming the setting, when one is out of its range.</summary>
    public void Validate()
    {
        Check(Workers, 1, 64, nameof(Workers));
        Check(MaxQueuedJobs, 1, 100_000, nameof(MaxQueuedJobs));
        Check(MaxStoredMegabytes, 200, 10_000_000, nameof(MaxStoredMegabytes));
        Check(MaxOpenPerPlayer, 1, 100, nameof(MaxOpenPerPlayer));
        Check(MinutesPerPlayerPerDay, 1, 24 * 60, nameof(MinutesPerPlayerPerDay));
        Check(LeaseSeconds, 2, 3600, nameof(LeaseSeconds));
        Check(MaxAttempts, 1, 100, nameof(MaxAttempts));
    }

    private static void Check(long value, long min, long max, string name)
    {
        if (value < min || value > max)
            throw new InvalidOperationException($"Tunova:Music:{name} is {value}; it must be {min} to {max}.");
    }
}
