namespace Tunova.Server.Storage;

/// <summary>
/// SQLite lets one writer in at a time. The others wait inside SQLite, each blocking a thread and retrying on a
/// back-off that reaches 100 ms, so the lock stands idle while they sleep and the thread pool runs short for the
/// writer that holds it. The busiest writers queue here instead, without a thread each, and go in the moment the
/// one before them is done. SQLite's own wait still covers every other writer; on PostgreSQL this does nothing.
/// </summary>
public sealed class WriteGate
{
    private readonly SemaphoreSlim gate = new(1, 1);

    /// <summary>Waits for this process's turn to write; dispose the result when the write has committed. Null on PostgreSQL.</summary>
    public async Task<IDisposable?> EnterAsync(TunovaDb db, CancellationToken cancellationToken)
    {
        if (db is not SqliteTunovaDb) return null;
        await gate.WaitAsync(cancellationToken);
        return new Turn(gate);
    }

    private sealed class Turn(SemaphoreSlim gate) : IDisposable
    {
        private int released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref released, 1) == 0) gate.Release();
        }
    }
}
