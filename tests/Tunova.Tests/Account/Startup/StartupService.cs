using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Tunova.Server;
using Tunova.Server.Demo;

namespace Tunova.Tests.Account.Startup;

/// <summary>
/// The real game service on 127.0.0.1 with a temporary data folder and a small generated catalogue (the tutorial and
/// one track, a few seconds each). Dispose to stop it and remove its folder.
/// </summary>
public sealed class StartupService : IAsyncDisposable
{
    private static readonly DemoCatalogueOptions SMALL = new(Seed: 11, TrackLimit: 1, MaxSeconds: 4);

    private StartupService(EmbeddedServer server, string dataDir)
    {
        Server = server;
        DataDir = dataDir;
    }

    public EmbeddedServer Server { get; }

    public string DataDir { get; }

    /// <summary>The base address, ending in "/".</summary>
    public string Address => Server.BaseAddress.AbsoluteUri;

    /// <param name="settings">Service settings such as "Tunova:MinVersion".</param>
    public static async Task<StartupService> StartAsync(Dictionary<string, string?>? settings = null)
    {
        var dataDir = Directory.CreateTempSubdirectory("tunova-startup-").FullName;
        var server = await EmbeddedServer.StartAsync(dataDir,
            folder => new DemoCatalogueGenerator(SMALL, NullLogger.Instance).LoadOrGenerate(folder),
            settings,
            builder => builder.Logging.ClearProviders());
        return new StartupService(server, dataDir);
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A file still held by a closing connection; the system cleans its temporary folder.
        }
    }
}
