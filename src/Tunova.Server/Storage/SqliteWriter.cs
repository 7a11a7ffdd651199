using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Tunova.Server.Storage;

/// <summary>
/// SQLite lets one writer in at a time, and each transaction's start and commit cost as much as a play end's
/// statements. The request path's writes therefore queue here for one connection of their own, which runs whatever
/// has queued up as one transaction, each write inside a savepoint so that a failing one is undone alone, and answers
/// them all after the one commit. That connection's statements stay prepared, and no other connection's commit
/// empties its page cache in between. Every write of the service comes here, so none waits in SQLite's busy handler
/// behind it; only another instance on the same file still takes SQLite's lock in turn with it.
/// </summary>
public sealed class SqliteWriter : Writer, IDisposable
{
    /// <summary>Writes in one transaction at most, so that a long queue still commits often.</summary>
    public const int MAX_BATCH = 128;

    private readonly BlockingCollection<Job> queue = [];
    private readonly string connectionString;
    private readonly Thread thread;

    public SqliteWriter(string connectionString, int limit = DEFAULT_LIMIT)
        : base(limit)
    {
        this.connectionString = new SqliteConnectionStringBuilder(connectionString) { Pooling = false }.ToString();
        thread = new Thread(Loop) { IsBackground = true, Name = "SQLite writer" };
        thread.Start();
    }

    protected override async Task<T> QueueAsync<T>(TunovaDb db, Func<SqlWrite, Task<T>> write, CancellationToken cancellationToken)
    {
        var job = new Job<T>(write);
        await using var cancel = cancellationToken.Register(job.Cancel);
        queue.Add(job, CancellationToken.None);
        return await job.Task;
    }

    private void Loop()
    {
        using var connection = new SqliteConnection(connectionString);
        var kept = new Dictionary<string, DbCommand>();
        var batch = new List<Job>();
        foreach (var first in queue.GetConsumingEnumerable())
        {
            if (first.Begin()) batch.Add(first);
            while (batch.Count < MAX_BATCH && queue.TryTake(out var next))
                if (next.Begin()) batch.Add(next);
            if (batch.Count == 0) continue;
            Exception? failed = null;
            try
            {
                if (connection.State != System.Data.ConnectionState.Open) Open(connection);
                using var transaction = connection.BeginTransaction();
                var write = new SqlWrite(connection, transaction, kept);
                foreach (var job in batch)
                {
                    Execute(write, $"SAVEPOINT w");
                    if (!job.Run(write)) Execute(write, $"ROLLBACK TO w");
                    Execute(write, $"RELEASE w");
                }
                transaction.Commit();
            }
            catch (Exception e)
            {
                // Nothing of the batch has committed.
                failed = e;
            }
            foreach (var job in batch) job.Complete(failed);
            batch.Clear();
        }
        SqlWrite.Forget(kept);
    }

    private static void Open(SqliteConnection connection)
    {
        connection.Open();
        using var setup = connection.CreateCommand();
        setup.CommandText = StorageSetup.SQLITE_CONNECTION_SETUP;
        setup.ExecuteNonQuery();
    }

    private static void Execute(SqlWrite write, FormattableString statement) => write.ExecuteAsync(statement).GetAwaiter().GetResult();

    public void Dispose()
    {
        queue.CompleteAdding();
        thread.Join();
        queue.Dispose();
    }

    private abstract class Job
    {
        private const int QUEUED = 0;
        private const int RUNNING = 1;
        private const int CANCELLED = 2;

        private int state;

        /// <summary>Takes the job for its run; false when it was cancelled while it waited, and must not run.</summary>
        public bool Begin() => Interlocked.CompareExchange(ref state, RUNNING, QUEUED) == QUEUED;

        /// <summary>Gives the job up unless its run has begun.</summary>
        public void Cancel()
        {
            if (Interlocked.CompareExchange(ref state, CANCELLED, QUEUED) == QUEUED) Cancelled();
        }

        protected abstract void Cancelled();

        /// <summary>Runs the write; false when it failed, and its changes must be undone.</summary>
        public abstract bool Run(SqlWrite write);

        /// <summary>Answers the caller once the transaction has ended, <paramref name="failed"/> when it did not commit.</summary>
        public abstract void Complete(Exception? failed);
    }

    private sealed class Job<T>(Func<SqlWrite, Task<T>> write) : Job
    {
        private readonly TaskCompletionSource<T> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T result = default!;
        private Exception? error;

        public Task<T> Task => done.Task;

        public override bool Run(SqlWrite sql)
        {
            try
            {
                // SQLite's commands complete synchronously, so the write has finished when this returns.
                result = write(sql).GetAwaiter().GetResult();
                return true;
            }
            catch (Exception e)
            {
                error = e;
                return false;
            }
        }

        protected override void Cancelled() => done.TrySetCanceled();

        public override void Complete(Exception? failed)
        {
            if ((error ?? failed) is { } e) done.SetException(e);
            else done.SetResult(result);
        }
    }
}
