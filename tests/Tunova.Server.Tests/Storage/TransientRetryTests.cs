using System.Net;
using Npgsql;
using Tunova.Server.Tests.Proxy;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Storage;

/// <summary>Requests that meet a PostgreSQL server refusing connections for a moment.</summary>
public sealed class TransientRetryTests
{
    [PostgresFact]
    public async Task AReadWhileTheDatabaseRefusesConnectionsIsAnsweredOnceItIsBack()
    {
        var postgres = await TestDatabases.CreatePostgresAsync();
        try
        {
            var server = new NpgsqlConnectionStringBuilder(postgres);
            await using var relay = new TcpRelay(new IPEndPoint((await Dns.GetHostAddressesAsync(server.Host!))[0], server.Port));
            var relayed = new NpgsqlConnectionStringBuilder(postgres) { Host = "127.0.0.1", Port = relay.Port }.ToString();
            await using var service = await EmbeddedServer.StartAsync(TestService.NewDataDir(), TestCatalogue.Create(),
                new Dictionary<string, string?> { ["Tunova:DatabaseProvider"] = "postgres", ["Tunova:ConnectionString"] = relayed });
            using var client = new ApiClient(service.BaseAddress);
            Assert.Equal(HttpStatusCode.OK, (await client.LoginAsync(Guid.NewGuid())).Status);

            await relay.CutAsync();
            NpgsqlConnection.ClearAllPools();
            var shop = client.GetAsync("api/item");
            await Task.Delay(500);
            relay.Restore();

            Assert.Equal(HttpStatusCode.OK, (await shop).Status);
        }
        finally
        {
            await TestDatabases.DropPostgresAsync(postgres);
        }
    }
}
