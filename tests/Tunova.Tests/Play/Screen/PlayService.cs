using Microsoft.Extensions.DependencyInjection;
using Tunova.Server;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;

namespace Tunova.Tests.Play.Screen;

/// <summary>The real service on 127.0.0.1 with the play catalogue, shared by the tests of a class; each test signs in its own player.</summary>
public sealed class PlayService : IAsyncLifetime
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tunova-play-tests", Guid.NewGuid().ToString("N"));

    public EmbeddedServer? Server { get; private set; }

    /// <summary>Every request the service received, in order.</summary>
    internal Catalogue.RequestRecorder Requests { get; } = new();

    /// <summary>The base address, ending in "/".</summary>
    public string BaseUrl => Server!.BaseAddress.ToString();

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(dataDir);
        // Frames are stepped faster than real time, so plays end sooner after their start than a real one could.
        Server = await EmbeddedServer.StartAsync(dataDir, PlayCatalogue.Write, new Dictionary<string, string?> { ["Tunova:CheckPlayLength"] = "false" },
            Requests.AddTo);
        PlayCatalogue.Spoil(Path.Combine(dataDir, "files"));
    }

    public async Task DisposeAsync()
    {
        if (Server != null)
        {
            await Server.DisposeAsync();
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
            // A file still held by a closing connection; the temporary folder is cleaned by the system.
        }
    }

    public long ProductId(string key) => Query(db => db.Products.Single(p => p.Key == key).Id);

    /// <summary>The plays the service holds for a player, oldest first.</summary>
    public List<Server.Storage.Entities.Play> Plays(long userId) => Query(db => db.Plays.Where(p => p.UserId == userId).OrderBy(p => p.Id).ToList());

    private T Query<T>(Func<TunovaDb, T> read)
    {
        using var scope = Server!.Services.CreateScope();
        return read(scope.ServiceProvider.GetRequiredService<TunovaDb>());
    }
}
