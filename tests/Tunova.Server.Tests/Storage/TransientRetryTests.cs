using System.Net;
using Microsoft.EntityFrameworkCore;
using Npgsql;
using Tunova.Server.Tests.Proxy;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Storage;

/// <summary>Requests that meet a PostgreSQL server refusing connections for a moment, or pooled connections it has closed.</summary>
public sealed class TransientRetryTests
{
    private const long TUTORIAL = 1;

    /// <summary>
    /// A restarted server closes every connection the pools hold; ending them from another connection does the same.
    /// Each request kind then meets a dead pooled connection first, and is answered as if nothing had happened.
    /// </summary>
    [PostgresFact]
    public async Task RequestsOnConnectionsTheServerClosedAreAnswered()
    {
        await using var service = await TestService.StartAsync(database: TestDatabases.POSTGRES);
        var database = new NpgsqlConnectionStringBuilder(service.Settings["Tunova:ConnectionString"]).Database!;
        using var client = await service.SignInAsync();
        var play = SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0);
        Assert.Equal(HttpStatusCode.OK, (await client.PlayAsync(TUTORIAL, 0, play)).Status);

        using var newcomer = new ApiClient(service.BaseAddress);
        await KillPooledAsync(database, client);
        Assert.Equal(HttpStatusCode.OK, (await newcomer.LoginAsync(Guid.NewGuid())).Status);
        await KillPooledAsync(database, client);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("api/item")).Status);
        await KillPooledAsync(database, client);
        var playId = await client.StartPlayAsync(TUTORIAL, 0);
        await KillPooledAsync(database, client);
        var end = await client.EndPlayAsync(playId, TUTORIAL, 0, Tunova.Util.DoubleScoreToIntScore(play.TotalScore), 0, play.IsFullCombo, 8f, play.HitCounts, play.Log);
        Assert.Equal(HttpStatusCode.OK, end.Status);
        Assert.Equal(2, await service.WithDbAsync(db => db.Plays.CountAsync(p => p.Answer != null)));
    }

    /// <summary>
    /// Ends the service's pooled connections to <paramref name="database"/>. Other tests' clean-up empties every pool of
    /// the process now and then, so a read through <paramref name="client"/> fills it again until there is one to end.
    /// </summary>
    private static async Task KillPooledAsync(string database, ApiClient client)
    {
        for (var attempt = 0; attempt < 10; attempt++)
        {
            if (await KillBackendsAsync(database) > 0) return;
            await client.GetAsync("api/item");
        }
        Assert.Fail("The service kept no connection to end.");
    }

    /// <summary>Ends every other connection to <paramref name="database"/>; answers how many.</summary>
    private static async Task<int> KillBackendsAsync(string database)
    {
        await using var connection = new NpgsqlConnection(TestDatabases.PostgresServer);
        await connection.OpenAsync();
        await using var kill = new NpgsqlCommand(
            "SELECT count(*) FILTER (WHERE pg_terminate_backend(pid)) FROM pg_stat_activity WHERE datname = @d AND pid <> pg_backend_pid()", connection);
        kill.Parameters.AddWithValue("d", database);
        var killed = Convert.ToInt32(await kill.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
        // The server ends them a moment after it is asked.
        await Task.Delay(100);
        return killed;
    }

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
