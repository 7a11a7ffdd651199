using System.Data.Common;
using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Diagnostics;

namespace Tunova.Server.Storage;

/// <summary>Chooses the database provider from the settings, and creates or migrates the schema at start.</summary>
public static class StorageSetup
{
    public const string PROVIDER_SQLITE = "sqlite";
    public const string PROVIDER_POSTGRES = "postgres";

    /// <summary>
    /// With write-ahead logging, NORMAL synchronisation cannot corrupt the file; it only risks the last commits on a
    /// power cut, and saves a disk flush per write. Writers queue inside SQLite for their turn instead of failing
    /// busy and being retried from outside, which waits far longer.
    /// </summary>
    public const string SQLITE_CONNECTION_SETUP = "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=10000;";

    /// <summary>Any number, the same in every instance: the PostgreSQL lock that migrating services take in turn.</summary>
    private const long MIGRATION_LOCK = 0x54756E6F7662;

    public static IServiceCollection AddStorage(this IServiceCollection services, ServerOptions options)
    {
        switch (options.DatabaseProvider.ToLowerInvariant())
        {
            case PROVIDER_POSTGRES:
                services.AddDbContextPool<TunovaDb, PostgresTunovaDb>(o =>
                    o.UseNpgsql(PostgresDatabase.ConnectionString(options), npgsql => npgsql.ExecutionStrategy(d => new TransientRetry(d))));
                services.AddSingleton<Writer>(_ => new PostgresWriter(options.PostgresWriteConnections, options.WriteQueueLimit));
                break;
            case PROVIDER_SQLITE:
                Directory.CreateDirectory(options.DataDir);
                var connection = new SqliteConnectionStringBuilder { DataSource = options.DatabasePath, Pooling = true }.ToString();
                services.AddDbContextPool<TunovaDb, SqliteTunovaDb>(o => o.UseSqlite(connection).AddInterceptors(new SqliteConnectionSetup()));
                services.AddSingleton<Writer>(_ => new SqliteWriter(connection, options.WriteQueueLimit));
                break;
            default:
                throw new StartRefusedException($"Unknown database provider \"{options.DatabaseProvider}\"; use sqlite or postgres.");
        }
        return services;
    }

    /// <summary>Applies the migrations; on SQLite also switches the file to write-ahead logging and checks it took.</summary>
    public static async Task MigrateAsync(IServiceProvider services, CancellationToken cancellationToken)
    {
        using var scope = services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<TunovaDb>();
        if (db is not SqliteTunovaDb)
        {
            await PostgresDatabase.EnsureCreatedAsync(db, cancellationToken);
            // Services starting together on a fresh database take turns: the first migrates, the others find it done.
            await db.Database.OpenConnectionAsync(cancellationToken);
            await db.Database.ExecuteSqlAsync($"SELECT pg_advisory_lock({MIGRATION_LOCK})", cancellationToken);
            try
            {
                await db.Database.MigrateAsync(cancellationToken);
            }
            finally
            {
                await db.Database.ExecuteSqlAsync($"SELECT pg_advisory_unlock({MIGRATION_LOCK})", CancellationToken.None);
            }
            return;
        }
        await db.Database.MigrateAsync(cancellationToken);
        var mode = await db.Database.SqlQueryRaw<string>("PRAGMA journal_mode=WAL").ToListAsync(cancellationToken);
        if (mode.FirstOrDefault() != "wal") throw new InvalidOperationException($"The database refused write-ahead logging (mode {mode.FirstOrDefault()}).");
    }

    /// <summary>For a service that leaves migrating to the "migrate" command: refuses a schema that is not current.</summary>
    public static async Task RequireCurrentAsync(IServiceProvider services, CancellationToken cancellationToken)
    {
        using var scope = services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<TunovaDb>();
        const string RUN_MIGRATE = "run the service's \"migrate\" command with the same settings first.";
        int pending;
        try
        {
            pending = (await db.Database.GetPendingMigrationsAsync(cancellationToken)).Count();
        }
        catch (Npgsql.PostgresException e) when (e.SqlState == Npgsql.PostgresErrorCodes.InvalidCatalogName)
        {
            throw new StartRefusedException("The database does not exist yet: " + RUN_MIGRATE);
        }
        if (pending > 0) throw new StartRefusedException($"The database schema is not current ({pending} migrations to apply): {RUN_MIGRATE}");
    }

    /// <summary>
    /// The settings of <see cref="SQLITE_CONNECTION_SETUP"/> live as long as the native connection, which the pool
    /// hands out again and again, so they are applied once per native connection.
    /// </summary>
    private sealed class SqliteConnectionSetup : DbConnectionInterceptor
    {
        private static readonly ConditionalWeakTable<object, object> SetUp = [];

        public override void ConnectionOpened(DbConnection connection, ConnectionEndEventData eventData) => Apply(connection);

        public override Task ConnectionOpenedAsync(DbConnection connection, ConnectionEndEventData eventData, CancellationToken cancellationToken = default)
        {
            Apply(connection);
            return Task.CompletedTask;
        }

        private static void Apply(DbConnection connection)
        {
            var handle = ((SqliteConnection)connection).Handle!;
            if (SetUp.TryGetValue(handle, out _)) return;
            using var command = connection.CreateCommand();
            command.CommandText = SQLITE_CONNECTION_SETUP;
            command.ExecuteNonQuery();
            SetUp.TryAdd(handle, handle);
        }
    }
}
