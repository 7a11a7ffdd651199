using Microsoft.AspNetCore.Builder;
using Tunova.Server.Demo;

namespace Tunova.Server.Tests.Support;

/// <summary>
/// A fresh service on 127.0.0.1 with its own temporary data folder and database (a SQLite file, or a PostgreSQL
/// database of its own); disposing removes both.
/// </summary>
public sealed class TestService : IAsyncDisposable
{
    private readonly string? postgres;
    private bool disposed;

    private TestService(EmbeddedServer server, string dataDir, string? postgres)
    {
        Server = server;
        DataDir = dataDir;
        this.postgres = postgres;
    }

    public EmbeddedServer Server { get; }

    public string DataDir { get; }

    public Uri BaseAddress => Server.BaseAddress;

    /// <param name="database"><see cref="TestDatabases.SQLITE"/> or <see cref="TestDatabases.POSTGRES"/>.</param>
    public static async Task<TestService> StartAsync(
        Func<string, DemoCatalogue>? catalogue = null, Dictionary<string, string?>? settings = null, Action<WebApplicationBuilder>? configure = null,
        string database = TestDatabases.SQLITE)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "tunova-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        string? postgres = null;
        if (database == TestDatabases.POSTGRES)
        {
            postgres = await TestDatabases.CreatePostgresAsync();
            settings = new Dictionary<string, string?>(settings ?? [])
            {
                ["Tunova:DatabaseProvider"] = "postgres",
                ["Tunova:ConnectionString"] = postgres,
            };
        }

        var server = await EmbeddedServer.StartAsync(dataDir, catalogue ?? TestCatalogue.Create(), settings, configure);
        return new TestService(server, dataDir, postgres);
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
