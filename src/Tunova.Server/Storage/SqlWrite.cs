using System.Data.Common;

namespace Tunova.Server.Storage;

/// <summary>
/// A write's connection and transaction: plain commands from <see cref="SqlBatch"/>es, every value a parameter. On
/// the SQLite writer the commands are kept by their text, so each statement is prepared once and then only bound.
/// </summary>
public sealed class SqlWrite(DbConnection connection, DbTransaction transaction, Dictionary<string, DbCommand>? kept)
{
    /// <summary>Statement texts kept at most: they differ only by which statements a batch holds, so they are few.</summary>
    public const int MAX_KEPT = 256;

    public async Task<int> ExecuteAsync(SqlBatch batch, CancellationToken cancellationToken = default)
    {
        var command = Command(batch);
        try
        {
            return await command.ExecuteNonQueryAsync(cancellationToken);
        }
        finally
        {
            if (kept == null) await command.DisposeAsync();
        }
    }

    public Task<int> ExecuteAsync(FormattableString statement, CancellationToken cancellationToken = default) =>
        ExecuteAsync(SqlBatch.Of(statement), cancellationToken);

    /// <summary>The rows of the batch's first result, each read by <paramref name="read"/>.</summary>
    public async Task<List<T>> QueryAsync<T>(SqlBatch batch, Func<DbDataReader, T> read, CancellationToken cancellationToken = default)
    {
        var rows = new List<T>();
        var command = Command(batch);
        try
        {
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            while (await reader.ReadAsync(cancellationToken)) rows.Add(read(reader));
            return rows;
        }
        finally
        {
            if (kept == null) await command.DisposeAsync();
        }
    }

    public Task<List<T>> QueryAsync<T>(FormattableString statement, Func<DbDataReader, T> read, CancellationToken cancellationToken = default) =>
        QueryAsync(SqlBatch.Of(statement), read, cancellationToken);

    /// <summary>The first column of the first row.</summary>
    public async Task<T> ScalarAsync<T>(SqlBatch batch, CancellationToken cancellationToken = default) =>
        (await QueryAsync(batch, r => r.GetFieldValue<T>(0), cancellationToken)).Single();

    public Task<T> ScalarAsync<T>(FormattableString statement, CancellationToken cancellationToken = default) =>
        ScalarAsync<T>(SqlBatch.Of(statement), cancellationToken);

    private DbCommand Command(SqlBatch batch)
    {
        var sql = batch.Sql;
        DbCommand? command = null;
        if (kept == null || !kept.TryGetValue(sql, out command))
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            if (kept?.Count >= MAX_KEPT) Forget(kept);
            kept?.Add(sql, command);
        }
        command.Transaction = transaction;
        command.Parameters.Clear();
        for (var i = 0; i < batch.Values.Count; i++)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = SqlBatch.Parameter(i);
            parameter.Value = batch.Values[i];
            command.Parameters.Add(parameter);
        }
        return command;
    }

    /// <summary>Disposes the kept commands.</summary>
    public static void Forget(Dictionary<string, DbCommand> commands)
    {
        foreach (var command in commands.Values) command.Dispose();
        commands.Clear();
    }
}
