using Microsoft.EntityFrameworkCore;

namespace Tunova.Server.Storage;

/// <summary>
/// PostgreSQL takes writers side by side: each write runs on the request's own connection, in its own transaction.
/// At most <paramref name="connections"/> run at once, so that writes queue here in turn instead of timing out in
/// the connection pool, which reads share.
/// </summary>
public sealed class PostgresWriter(int connections, int limit) : Writer(limit), IDisposable
{
    /// <summary>Writes that run at once when the settings name no other number.</summary>
    public const int DEFAULT_CONNECTIONS = 16;

    private readonly SemaphoreSlim turns = new(connections, connections);

    protected override async Task<T> QueueAsync<T>(TunovaDb db, Func<SqlWrite, Task<T>> write, CancellationToken cancellationToken)
    {
        await turns.WaitAsync(cancellationToken);
        try
        {
            cancellationToken.ThrowIfCancellationRequested();
            await db.Database.OpenConnectionAsync(cancellationToken);
            try
            {
                var connection = db.Database.GetDbConnection();
                await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
                var result = await write(new SqlWrite(connection, transaction, null));
                await transaction.CommitAsync(CancellationToken.None);
                return result;
            }
            finally
            {
                await db.Database.CloseConnectionAsync();
            }
        }
        finally
        {
            turns.Release();
        }
    }

    public void Dispose() => turns.Dispose();
}
