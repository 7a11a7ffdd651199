using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Storage;
using Npgsql;

namespace Tunova.Server.Storage;

/// <summary>The PostgreSQL connection as the settings shape it, and the database made when the server lacks it.</summary>
public static class PostgresDatabase
{
    /// <summary>The configured connection string with the instance's pool size.</summary>
    public static string ConnectionString(ServerOptions options) =>
        new NpgsqlConnectionStringBuilder(options.ConnectionString) { MaxPoolSize = options.DatabasePoolSize }.ToString();

    /// <summary>Creates the database when the server has none of that name; instances starting together may race.</summary>
    public static async Task EnsureCreatedAsync(TunovaDb db, CancellationToken cancellationToken)
    {
        var creator = db.GetService<IRelationalDatabaseCreator>();
        if (await creator.ExistsAsync(cancellationToken)) return;
        var connection = new NpgsqlConnectionStringBuilder(db.Database.GetConnectionString());
        try
        {
            await creator.CreateAsync(cancellationToken);
        }
        catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.DuplicateDatabase)
        {
            // Another instance made it first.
        }
        catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.InsufficientPrivilege)
        {
            throw new StartRefusedException(
                $"The PostgreSQL server has no database \"{connection.Database}\", and the role \"{connection.Username}\" may not create it. "
                + $"Create it once (CREATE DATABASE \"{connection.Database}\" OWNER \"{connection.Username}\";) or give the role CREATEDB, then start again.");
        }
    }
}
