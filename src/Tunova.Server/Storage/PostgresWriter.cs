using System.Data.Common;
using Microsoft.EntityFrameworkCore;
using Npgsql;

namespace Tunova.Server.Storage;

/// <summary>
/// PostgreSQL takes writers side by side: each write runs on the request's own connection, in its own transaction.
/// At most <paramref name="connections"/> of those that take a connection for the write run at once, so that writes
/// queue here in turn instead of timing out in the connection pool, which reads share. A write that fails before its COMMIT was sent, in a way that says the
/// server or the connection went away, runs again from the start on a fresh connection.
/// </summary>
public sealed class PostgresWriter(int connections, int limit) : Writer(limit), IDisposable
{
    /// <summary>Writes that run at once when the settings name no other number.</summary>
    public const int DEFAULT_CONNECTIONS = 16;

    private readonly SemaphoreSlim turns = new(connections, connections);

    protected override async Task<T> QueueAsync<T>(TunovaDb db, Func<SqlWrite, Task<T>> write, CancellationToken cancellationToken)
    {
        // A request that holds its connection already writes on it and takes no turn: it needs no more of the pool,
        // and one waiting for a turn while holding a connection could hold the one that a write with a turn waits for.
        var turn = db.Database.GetDbConnection().State != System.Data.ConnectionState.Open;
        if (turn) await turns.WaitAsync(cancellationToken);
        try
        {
            cancellationToken.ThrowIfCancellationRequested();
            for (var attempt = 1; ; attempt++)
            {
                SqlWrite? sql = null;
                var connection = db.Database.GetDbConnection();
                try
                {
                    await db.Database.OpenConnectionAsync(cancellationToken);
                    sql = new SqlWrite(connection, null, null, inlineTransaction: true);
                    var result = await write(sql);
                    await sql.CommitAsync();
                    return result;
                }
                catch (Exception e)
                {
                    if (sql is { Begun: true } && connection.State == System.Data.ConnectionState.Open) await RollBackAsync(connection);
                    if (attempt >= TransientRetry.MAX_RETRIES || !MayRunAgain(sql, e)) throw;
                    // A server that restarted closed every pooled connection: the next attempt must not take another of them.
                    if (connection.State != System.Data.ConnectionState.Open) NpgsqlConnection.ClearPool((NpgsqlConnection)connection);
                }
                finally
                {
                    await db.Database.CloseConnectionAsync();
                }
                await Task.Delay(TimeSpan.FromMilliseconds(50 * attempt), CancellationToken.None);
            }
        }
        finally
        {
            if (turn) turns.Release();
        }
    }

    /// <summary>
    /// Whether the write may simply run again: its transaction never committed, because the COMMIT was not sent or the
    /// server refused a statement before it, and the failure is one that another attempt can get past.
    /// </summary>
    private static bool MayRunAgain(SqlWrite? write, Exception exception)
    {
        if (write is { CommitSent: true }) return exception is PostgresException { SqlState: PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected };
        return TransientRetry.AppliedNothing(exception) || exception is NpgsqlException { IsTransient: true };
    }

    private static async Task RollBackAsync(DbConnection connection)
    {
        try
        {
            await using var command = connection.CreateCommand();
            command.CommandText = "ROLLBACK";
            await command.ExecuteNonQueryAsync(CancellationToken.None);
        }
        catch (DbException)
        {
            // The connection is broken; closing it ends the transaction on the server.
        }
    }

    public void Dispose() => turns.Dispose();
}
