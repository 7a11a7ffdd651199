namespace Tunova.Server.Storage;

/// <summary>
/// Runs the service's writes: each write is a function of a <see cref="SqlWrite"/> that commits or rolls back as a
/// whole, and its result is returned once it has committed. At most <see cref="Limit"/> writes wait or run at once;
/// one more is refused with <see cref="WriterFullException"/>, which the service answers with 503 and Retry-After.
/// </summary>
public abstract class Writer(int limit)
{
    /// <summary>Writes that may wait or run at once when the settings name no other number.</summary>
    public const int DEFAULT_LIMIT = 1024;

    private int waiting;

    public int Limit { get; } = limit > 0 ? limit : throw new ArgumentOutOfRangeException(nameof(limit), "The writer's limit must be at least 1.");

    /// <summary>Writes waiting for their turn or running now.</summary>
    public int Waiting => Volatile.Read(ref waiting);

    /// <summary>
    /// Runs <paramref name="write"/> in a transaction of its own or shared with others; <paramref name="db"/> is the
    /// request's context. A write whose <paramref name="cancellationToken"/> is cancelled before its turn never runs;
    /// once it has started it runs to its commit, so that an answer lost on the way never means half a write.
    /// </summary>
    public async Task<T> RunAsync<T>(TunovaDb db, Func<SqlWrite, Task<T>> write, CancellationToken cancellationToken = default)
    {
        cancellationToken.ThrowIfCancellationRequested();
        if (Interlocked.Increment(ref waiting) > Limit)
        {
            Interlocked.Decrement(ref waiting);
            throw new WriterFullException();
        }
        try
        {
            return await QueueAsync(db, write, cancellationToken);
        }
        finally
        {
            Interlocked.Decrement(ref waiting);
        }
    }

    /// <summary>Waits for the write's turn (given up when <paramref name="cancellationToken"/> is cancelled first), then runs it.</summary>
    protected abstract Task<T> QueueAsync<T>(TunovaDb db, Func<SqlWrite, Task<T>> write, CancellationToken cancellationToken);
}
