/*
 * Starts embedded servers under chosen settings and checks whether they refuse, serve or stop as
 * expected. Bad settings must end in a StartRefusedException that names them. Two tests begin with
 * a PostgreSQL database that does not exist, one creating it through the migrate command and one
 * through the start itself, and both drop it in a finally block. The shutdown test adds
 * SlowRequests to the pipeline and uses two TaskCompletionSources to hold a request open while the
 * server is being disposed.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Tunova.Server.Storage;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Startup;

/// <summary>What a service checks before it serves: its settings, its database, and the migrate step of a deployment.</summary>
public sealed class StartupSettingsTests
{
    /// <summary>
    /// Each row gives a description for the failure message, the settings, and the texts the
    /// refusal must contain. The network row fails on its prefix, since IPv4 prefixes end at 32.
    /// The last row breaks two settings and expects both names, so a start that stopped at the
    /// first problem would fail it.
    /// </summary>
    public static TheoryData<string, Dictionary<string, string?>, string[]> BadSettings => new()
    {
        { "an unknown database", new() { ["Tunova:DatabaseProvider"] = "mysql" }, ["Tunova:DatabaseProvider"] },
        { "PostgreSQL without a connection string", new() { ["Tunova:DatabaseProvider"] = "postgres" }, ["Tunova:ConnectionString is needed"] },
        { "a connection string PostgreSQL cannot read", new() { ["Tunova:DatabaseProvider"] = "postgres", ["Tunova:ConnectionString"] = "Host=db;Colour=blue" }, ["Tunova:ConnectionString cannot be read"] },
        { "no connections", new() { ["Tunova:DatabasePoolSize"] = "0" }, ["Tunova:DatabasePoolSize"] },
        { "a public address that is no web address", new() { ["Tunova:PublicBaseUrl"] = "ftp://files.example/" }, ["Tunova:PublicBaseUrl"] },
        { "a proxy that is no address", new() { ["Tunova:KnownProxies:0"] = "proxy.local" }, ["\"proxy.local\""] },
        { "a network that is none", new() { ["Tunova:KnownNetworks:0"] = "10.0.0.0/99" }, ["\"10.0.0.0/99\""] },
        { "a real provider and the development one at once", new() { ["Tunova:Google:Authority"] = "https://accounts.example", ["Tunova:Google:DevelopmentProvider"] = "true" }, ["exclude each other"] },
        { "no time to finish requests", new() { ["Tunova:ShutdownSeconds"] = "0" }, ["Tunova:ShutdownSeconds"] },
        { "every problem at once", new() { ["Tunova:LoginPermitsPerMinute"] = "0", ["Tunova:ExpFactor"] = "-1" }, ["Tunova:LoginPermitsPerMinute", "Tunova:ExpFactor"] },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public async Task SettingsThatCannotWorkRefuseTheStartNamingTheSetting(string why, Dictionary<string, string?> settings, string[] named)
    {
        // ThrowsAsync wants this exact type, so a start that breaks with some other exception does
        // not count as a refusal.
        var refused = await Assert.ThrowsAsync<StartRefusedException>(() => EmbeddedServer.StartAsync(TestService.NewDataDir(), TestCatalogue.Create(), settings));

        Assert.All(named, name => Assert.True(refused.Message.Contains(name, StringComparison.Ordinal), $"{why}: {refused.Message}"));
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task InstancesThatDoNotMigrateStartOnceTheMigrateCommandHasRun(string database)
    {
        var dataDir = TestService.NewDataDir();
        var settings = new Dictionary<string, string?> { ["Tunova:MigrateAtStart"] = "false" };
        // Stays null unless the case runs on PostgreSQL, which tells the finally block whether
        // there is a database to drop.
        string? postgres = null;
        if (database == TestDatabases.POSTGRES)
        {
            // A database the server does not have yet: migrate makes it.
            postgres = new NpgsqlConnectionStringBuilder(TestDatabases.PostgresServer) { Database = "tunova_test_" + Guid.NewGuid().ToString("N") }.ToString();
            settings["Tunova:DatabaseProvider"] = "postgres";
            settings["Tunova:ConnectionString"] = postgres;
        }
        try
        {
            // Comes before the migration to show that the database is not ready yet, and that the
            // refusal points to the command that helps.
            var refused = await Assert.ThrowsAsync<StartRefusedException>(() => EmbeddedServer.StartAsync(dataDir, TestCatalogue.Create(), settings));
            Assert.Contains("\"migrate\"", refused.Message);

            // Turns the settings into argument pairs such as --Tunova:DatabaseProvider postgres.
            // MigrateAtStart is left out, so the command is not told to skip migrating.
            string[] args = ["--data-dir", dataDir, .. settings.Where(s => s.Key != "Tunova:MigrateAtStart").SelectMany(s => new[] { "--" + s.Key, s.Value! })];
            Assert.Equal(0, await MigrateCommand.RunAsync(args));

            // The settings still forbid migrating, so this start can succeed only on what the
            // command prepared.
            await using var server = await EmbeddedServer.StartAsync(dataDir, TestCatalogue.Create(), settings);
            using var client = new ApiClient(server.BaseAddress);
            Assert.Equal(HttpStatusCode.OK, (await client.LoginAsync(Guid.NewGuid())).Status);
        }
        finally
        {
            if (postgres != null) await TestDatabases.DropPostgresAsync(postgres);
        }
    }

    [PostgresFact]
    public async Task AServiceOnAPostgresServerWithoutItsDatabaseCreatesIt()
    {
        // Just a random name in a connection string: nothing creates the database before the
        // server starts.
        var postgres = new NpgsqlConnectionStringBuilder(TestDatabases.PostgresServer) { Database = "tunova_test_" + Guid.NewGuid().ToString("N") }.ToString();
        try
        {
            await using var server = await EmbeddedServer.StartAsync(TestService.NewDataDir(), TestCatalogue.Create(),
                new Dictionary<string, string?> { ["Tunova:DatabaseProvider"] = "postgres", ["Tunova:ConnectionString"] = postgres });
            using var client = new ApiClient(server.BaseAddress);
            Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("health/ready")).Status);
        }
        finally
        {
            // The server is disposed on leaving the try block, before this drop, so it no longer
            // holds connections to the database.
            await TestDatabases.DropPostgresAsync(postgres);
        }
    }

    [Fact]
    public async Task StoppingLetsARequestInFlightFinish()
    {
        // The request completes this once it is inside the pipeline; the test completes the other
        // one to let it go on.
        var entered = new TaskCompletionSource();
        var release = new TaskCompletionSource();
        // Not declared with await using, because the test starts the disposal itself and watches
        // it.
        var server = await EmbeddedServer.StartAsync(TestService.NewDataDir(), TestCatalogue.Create(), configure: builder =>
            builder.Services.AddSingleton<Microsoft.AspNetCore.Hosting.IStartupFilter>(new SlowRequests(entered, release)));
        using var client = new ApiClient(server.BaseAddress);
        // Left unawaited, since the request has to be open when the server begins to stop.
        var inFlight = client.GetAsync("api/v2/config?slow=1");
        // Without this wait the stop could begin before the request arrives, and there would be
        // nothing in flight to test.
        await entered.Task;

        // A ValueTask should be awaited just once and not inspected meanwhile; as a Task it can be
        // checked for completion and awaited later.
        var stopping = server.DisposeAsync().AsTask();
        // Gives a stop that ignores open requests time to complete, so that the next assertion
        // would catch it.
        await Task.Delay(300);
        Assert.False(stopping.IsCompleted);
        // Must come before awaiting the stop, which is itself waiting for this request.
        release.SetResult();

        Assert.Equal(HttpStatusCode.OK, (await inFlight).Status);
        await stopping;
    }

    /// <summary>Holds requests that ask to be slow until the test lets them go on.</summary>
    private sealed class SlowRequests(TaskCompletionSource entered, TaskCompletionSource release) : Microsoft.AspNetCore.Hosting.IStartupFilter
    {
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            app.Use(async (HttpContext context, RequestDelegate following) =>
            {
                if (context.Request.Query.ContainsKey("slow"))
                {
                    // TrySetResult tolerates a second slow request, where SetResult would throw.
                    entered.TrySetResult();
                    await release.Task;
                }
                await following(context);
            });
            // Called after Use, so the hold sits in front of the rest of the pipeline.
            next(app);
        };
    }
}
