using System.Data.Common;

namespace Tunova.Server.Storage;

/// <summary>
/// A write's connection and transaction: plain commands from <see cref="SqlBatch"/>es, every value a parameter. On
/// the SQLite writer the commands are kept by their text, so each statement is prepared once and then only bound.
/// With <paramref name="inlineTransaction"/> (PostgreSQL) the write's BEGIN travels with its first command and its
/// COMMIT with the batch given to <see cref="FinishAsync"/>, so that neither costs a round trip of its own; with
/// neither that nor a <paramref name="transaction"/>, each command commits on its own (<see cref="Reading"/>).
/// </summary>
public sealed class SqlWrite(DbConnection connection, DbTransaction? transaction, Dictionary<string, DbCommand>? kept, bool inlineTransaction = false)
{
    /// <summary>Statement texts kept at most: they differ only by which statements a batch holds, so they are few.</summary>
    public const int MAX_KEPT = 256;

    /// <summary>Plain commands on <paramref name="connection"/> outside any write: reads that need no transaction.</summary>
    public static SqlWrite Reading(DbConnection connection) => new(connection, null, null);

    /// <summary>Whether a command has been sent, and with it (with an inline transaction) the BEGIN.</summary>
    public bool Begun { get; private set; }

    /// <summary>Whether the COMMIT has been sent: from then on a failure may have left the write committed.</summary>
    public bool CommitSent { get; private set; }

    public Task<int> ExecuteAsync(SqlBatch batch, CancellationToken cancellationToken = default) =>
        ExecuteAsync(batch, false, cancellationToken);

    /// <summary>
    /// Runs the write's last statements. On PostgreSQL they carry its COMMIT in the same round trip (and its BEGIN
    /// too when they are its first); the write sends nothing after them.
    /// </summary>
    public Task<int> FinishAsync(SqlBatch batch, CancellationToken cancellationToken = default) =>
        ExecuteAsync(batch, inlineTransaction, cancellationToken);

    /// <summary>Sends the COMMIT of a write that has begun and not finished; the writer's own step after the write.</summary>
    public async Task CommitAsync()
    {
        if (!inlineTransaction || !Begun || CommitSent) return;
        CommitSent = true;
        await using var command = connection.CreateCommand();
        command.CommandText = "COMMIT";
        await command.ExecuteNonQueryAsync(CancellationToken.None);
    }

    /// <summary>Rolls back what the write has sent, so that it can begin again; for a write that meets a failure it expects.</summary>
    public async Task RollBackAsync()
    {
        await using var command = connection.CreateCommand();
        command.CommandText = "ROLLBACK";
        await command.ExecuteNonQueryAsync(CancellationToken.None);
        Begun = false;
        CommitSent = false;
    }

    private async Task<int> ExecuteAsync(SqlBatch batch, bool commit, CancellationToken cancellationToken)
    {
        if (kept == null)
        {
            await using var command = Command(batch, commit);
            return await command.ExecuteNonQueryAsync(cancellationToken);
        }
        var rows = 0;
        foreach (var statement in batch.Statements)
            rows += await Kept(batch, statement).ExecuteNonQueryAsync(cancellationToken);
        return rows;
    }

    public Task<int> ExecuteAsync(FormattableString statement, CancellationToken cancellationToken = default) =>
        ExecuteAsync(SqlBatch.Of(statement), cancellationToken);

    /// <summary>The rows of the batch's first result, each read by <paramref name="read"/>.</summary>
    public Task<List<T>> QueryAsync<T>(SqlBatch batch, Func<DbDataReader, T> read, CancellationToken cancellationToken = default) =>
        QueryAsync(batch, read, false, cancellationToken);

    /// <summary>The first column of the first row of the write's last statements, sent as <see cref="FinishAsync"/> sends them.</summary>
    public async Task<T> FinishScalarAsync<T>(SqlBatch batch, CancellationToken cancellationToken = default) =>
        (await QueryAsync(batch, r => r.GetFieldValue<T>(0), inlineTransaction, cancellationToken)).Single();

    private async Task<List<T>> QueryAsync<T>(SqlBatch batch, Func<DbDataReader, T> read, bool commit, CancellationToken cancellationToken)
    {
        if (kept == null)
        {
            await using var command = Command(batch, commit);
            return await ReadAsync(command, read, cancellationToken);
        }
        var rows = await ReadAsync(Kept(batch, batch.Statements[0]), read, cancellationToken);
        foreach (var statement in batch.Statements.Skip(1)) await Kept(batch, statement).ExecuteNonQueryAsync(cancellationToken);
        return rows;
    }

    public Task<List<T>> QueryAsync<T>(FormattableString statement, Func<DbDataReader, T> read, CancellationToken cancellationToken = default) =>
        QueryAsync(SqlBatch.Of(statement), read, cancellationToken);

    /// <summary>The first column of the first row.</summary>
    public async Task<T> ScalarAsync<T>(SqlBatch batch, CancellationToken cancellationToken = default) =>
        (await QueryAsync(batch, r => r.GetFieldValue<T>(0), cancellationToken)).Single();

    public Task<T> ScalarAsync<T>(FormattableString statement, CancellationToken cancellationToken = default) =>
        ScalarAsync<T>(SqlBatch.Of(statement), cancellationToken);

    private static async Task<List<T>> ReadAsync<T>(DbCommand command, Func<DbDataReader, T> read, CancellationToken cancellationToken)
    {
        var rows = new List<T>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken)) rows.Add(read(reader));
        // A later statement's failure shows only when its result is reached.
        while (await reader.NextResultAsync(cancellationToken)) { }
        return rows;
    }

    /// <summary>
    /// A kept command of one statement with only its own values: SQLite looks every value of a command up by name in
    /// every statement, so statements apart cost far less to bind than one command of them all.
    /// </summary>
    private DbCommand Kept(SqlBatch batch, SqlBatch.Statement statement)
    {
        if (!kept!.TryGetValue(statement.Sql, out var command))
        {
            if (kept.Count >= MAX_KEPT) Forget(kept);
            command = connection.CreateCommand();
            command.CommandText = statement.Sql;
            command.Prepare();
            kept.Add(statement.Sql, command);
        }
        Bind(command, batch, statement.First, statement.Count);
        return command;
    }

    /// <summary>
    /// A command of all the batch's statements and values, for a database that takes them in one round trip; with an
    /// inline transaction, the first also begins the write's and <paramref name="commit"/> ends it.
    /// </summary>
    private DbCommand Command(SqlBatch batch, bool commit)
    {
        var command = connection.CreateCommand();
        var begin = inlineTransaction && !Begun ? "BEGIN;\n" : "";
        command.CommandText = begin + batch.Sql + (commit ? "COMMIT;\n" : "");
        Begun = true;
        CommitSent |= commit;
        Bind(command, batch, 0, batch.Values.Count);
        return command;
    }

    private void Bind(DbCommand command, SqlBatch batch, int first, int count)
    {
        command.Transaction = transaction;
        command.Parameters.Clear();
        for (var i = first; i < first + count; i++)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = SqlBatch.Parameter(i);
            parameter.Value = batch.Values[i];
            command.Parameters.Add(parameter);
        }
    }

    /// <summary>Disposes the kept commands.</summary>
    public static void Forget(Dictionary<string, DbCommand> commands)
    {
        foreach (var command in commands.Values) command.Dispose();
        commands.Clear();
    }
}
