using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Tunova.Server.Demo;

namespace Tunova.Server.Tests.Support;

/// <summary>
/// A fresh service on 127.0.0.1 with its own temporary data folder and database (a SQLite file, or a PostgreSQL
/// database of its own); disposing removes both.
/// </summary>
public sealed class TestService : IAsyncDisposable
{
    private readonly string? postgres;
    private readonly bool ownsStorage;
    private bool disposed;

    private TestService(EmbeddedServer server, string dataDir, string? postgres, Dictionary<string, string?> settings, bool ownsStorage)
    {
        Server = server;
        DataDir = dataDir;
        this.postgres = postgres;
        Settings = settings;
        this.ownsStorage = ownsStorage;
    }

    /// <summary>The settings the service started with, database included.</summary>
    public Dictionary<string, string?> Settings { get; }

    public EmbeddedServer Server { get; }

    public string DataDir { get; }

    public Uri BaseAddress => Server.BaseAddress;

    /// <param name="database"><see cref="TestDatabases.SQLITE"/> or <see cref="TestDatabases.POSTGRES"/>.</param>
    public static async Task<TestService> StartAsync(
        Func<string, DemoCatalogue>? catalogue = null, Dictionary<string, string?>? settings = null, Action<WebApplicationBuilder>? configure = null,
        string database = TestDatabases.SQLITE)
    {
        var dataDir = NewDataDir();
        // The tests end plays at once; those about the play's length turn the check back on.
        settings = new Dictionary<string, string?>(settings ?? []);
        settings.TryAdd("Tunova:CheckPlayLength", "false");
        string? postgres = null;
        if (database == TestDatabases.POSTGRES)
        {
            postgres = await TestDatabases.CreatePostgresAsync();
            settings["Tunova:DatabaseProvider"] = "postgres";
            settings["Tunova:ConnectionString"] = postgres;
        }

        var server = await EmbeddedServer.StartAsync(dataDir, catalogue ?? TestCatalogue.Create(), settings, configure);
        return new TestService(server, dataDir, postgres, settings, ownsStorage: true);
    }

    /// <summary>A second instance on the data folder and database of <paramref name="first"/>, as behind one address; it leaves them to the first.</summary>
    public static async Task<TestService> StartBesideAsync(TestService first, Action<WebApplicationBuilder>? configure = null)
    {
        var server = await EmbeddedServer.StartAsync(first.DataDir, TestCatalogue.Create(), first.Settings, configure);
        return new TestService(server, first.DataDir, first.postgres, first.Settings, ownsStorage: false);
    }

    public static string NewDataDir()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "tunova-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        return dataDir;
    }

    /// <summary>Runs <paramref name="use"/> on a database context of the service's own, to arrange or check rows.</summary>
    public async Task<T> WithDbAsync<T>(Func<Server.Storage.TunovaDb, Task<T>> use)
    {
        using var scope = Server.Services.CreateScope();
        return await use(scope.ServiceProvider.GetRequiredService<Server.Storage.TunovaDb>());
    }

    /// <summary>A client of a new anonymous player, signed in.</summary>
    public async Task<ApiClient> SignInAsync(Guid? device = null)
    {
        var client = new ApiClient(BaseAddress);
        await client.LoginAsync(device ?? Guid.NewGuid());
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        // A test may stop the service early to read what it logged; the scope's dispose then has nothing left to do.
        if (disposed)
        {
            return;
        }

        disposed = true;
        await Server.DisposeAsync();
        if (!ownsStorage)
        {
            return;
        }

        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (postgres is not null)
        {
            await TestDatabases.DropPostgresAsync(postgres);
        }

        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
            // A file still held by a closing connection; the temporary folder is cleaned by the system.
        }
    }
}
