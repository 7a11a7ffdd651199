using Npgsql;

namespace Tunova.Benchmarks.Server.Load;

/// <summary>
/// PostgreSQL databases of a benchmark's own, made on the server that <see cref="VARIABLE"/> names (a role that may
/// create databases) and dropped after. Without it the service benchmarks run on SQLite.
/// </summary>
public static class BenchDatabases
{
    public const string VARIABLE = "TUNOVA_BENCH_POSTGRES";

    /// <summary>Connections each service instance and the baseline may hold: the server's own limit is shared.</summary>
    public const int DEFAULT_POOL = 24;
    public const string POOL_VARIABLE = "TUNOVA_BENCH_POOL";

    public static string? Server => Environment.GetEnvironmentVariable(VARIABLE) is { Length: > 0 } value ? value : null;

    public static int Pool => int.TryParse(Environment.GetEnvironmentVariable(POOL_VARIABLE), out var pool) ? pool : DEFAULT_POOL;

    /// <summary>A new empty database, answered as a connection string with the pool size of <see cref="Pool"/>.</summary>
    public static async Task<string> CreateAsync(string name)
    {
        var database = $"tunova_bench_{name}_{Guid.NewGuid():N}";
        await using (var connection = new NpgsqlConnection(Server))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE \"{database}\"", connection);
            await create.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(Server) { Database = database, MaxPoolSize = Pool }.ToString();
    }

    public static async Task DropAsync(string connectionString)
    {
        NpgsqlConnection.ClearAllPools();
        var database = new NpgsqlConnectionStringBuilder(connectionString).Database;
        await using var connection = new NpgsqlConnection(Server);
        await connection.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{database}\" WITH (FORCE)", connection);
        await drop.ExecuteNonQueryAsync();
    }
}
