using Npgsql;

namespace Tunova.Server.Tests.Support;

/// <summary>
/// The databases a service test runs on: SQLite always, PostgreSQL when TUNOVA_TEST_POSTGRES holds a connection
/// string of a role that may create databases (CI sets it). Each PostgreSQL test gets a database of its own.
/// </summary>
public static class TestDatabases
{
    public const string SQLITE = "sqlite";
    public const string POSTGRES = "postgres";

    /// <summary>The connection string of the PostgreSQL server for tests, or null when none is configured.</summary>
    public static string? PostgresServer => Environment.GetEnvironmentVariable("TUNOVA_TEST_POSTGRES") is { Length: > 0 } value ? value : null;

    /// <summary>Theory data: every database this run can test on.</summary>
    public static TheoryData<string> All
    {
        get
        {
            var data = new TheoryData<string> { SQLITE };
            if (PostgresServer is not null)
            {
                data.Add(POSTGRES);
            }

            return data;
        }
    }

    /// <summary>Creates an empty database and answers its connection string.</summary>
    public static async Task<string> CreatePostgresAsync()
    {
        var server = PostgresServer ?? throw new InvalidOperationException("TUNOVA_TEST_POSTGRES is not set.");
        var name = "tunova_test_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(server))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE \"{name}\"", connection);
            await create.ExecuteNonQueryAsync();
        }

        return new NpgsqlConnectionStringBuilder(server) { Database = name }.ToString();
    }

    /// <summary>Drops a database made by <see cref="CreatePostgresAsync"/>, closing what still uses it.</summary>
    public static async Task DropPostgresAsync(string connectionString)
    {
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database;
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(PostgresServer);
        await connection.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{name}\" WITH (FORCE)", connection);
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await drop.ExecuteNonQueryAsync();
                return;
            }
            // The server's own workers (autovacuum) may be in the database for a moment, and this role may not stop them.
            catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.InsufficientPrivilege && attempt < 10)
            {
                await Task.Delay(200);
            }
        }
    }
}
