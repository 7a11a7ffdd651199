/*
 * Counts the answered plays that have no finished row in the database, which is SQLite in the data
 * directory unless a PostgreSQL connection string is given.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Tunova.LoadRun;

/// <summary>Reads back, with the services stopped, whether every answered play end is stored and the database is intact.</summary>
public static class StoredPlays
{
    public static async Task<(int Missing, string Integrity)> CheckAsync(string dataDir, string? postgres, IReadOnlyCollection<long> answered)
    {
        await using DbConnection connection = postgres == null
            ? new SqliteConnection($"Data Source={Path.Combine(dataDir, "tunova.db")};Pooling=false")
            : new NpgsqlConnection(postgres);
        await connection.OpenAsync();
        var integrity = "ok";
        // Only SQLite has this check, which gives the text "ok" when it finds no problem. For
        // PostgreSQL the result stays "ok" without a check.
        if (postgres == null)
        {
            await using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA integrity_check";
            integrity = (string)(await check.ExecuteScalarAsync())!;
        }

        var stored = new HashSet<long>();
        await using (var read = connection.CreateCommand())
        {
            read.CommandText = "SELECT \"Id\" FROM \"Plays\" WHERE \"EndedAt\" IS NOT NULL AND \"Answer\" IS NOT NULL";
            await using var rows = await read.ExecuteReaderAsync();
            while (await rows.ReadAsync()) stored.Add(rows.GetInt64(0));
        }
        // Stored plays that are not in the answered list do not count, so only a lost answer shows
        // up as missing.
        return (answered.Count(id => !stored.Contains(id)), integrity);
    }
}
