using Microsoft.EntityFrameworkCore;

namespace Tunova.Server.Storage;

/// <summary>PostgreSQL takes writers side by side: each write runs on the request's own connection, in its own transaction.</summary>
public sealed class PostgresWriter : Writer
{
    public override async Task<T> RunAsync<T>(TunovaDb db, Func<SqlWrite, Task<T>> write)
    {
        await db.Database.OpenConnectionAsync();
        try
        {
            var connection = db.Database.GetDbConnection();
            await using var transaction = await connection.BeginTransactionAsync();
            var result = await write(new SqlWrite(connection, transaction, null));
            await transaction.CommitAsync();
            return result;
        }
        finally
        {
            await db.Database.CloseConnectionAsync();
        }
    }
}
