/*
 * Checks what happens when servers share a data folder or database, one after another or at the
 * same time. The two seeding tests start EmbeddedServer directly to choose the folder and
 * catalogue, borrowing settings from a probe service and, on PostgreSQL, swapping in a database of
 * their own that they drop at the end. The other two start a TestService with a second one beside
 * it, and send requests to both in turn. Their assertions hold only if limits, plays and purchases
 * are counted in common.
 */
using System.Net;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Tunova.Server.Demo;
using Tunova.Server.Storage;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests;

/// <summary>Services that start together, are stopped while seeding, or run side by side on one database.</summary>
public sealed class StartupAndInstancesTests
{
    private const long TUTORIAL = 1;
    /// <summary>
    /// Costs 100 Vyn, the difference the purchase check expects.
    /// </summary>
    private const long PRICED = 2;

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task SeedingStoppedHalfwayLeavesNothingAndTheNextStartSeedsWhole(string database)
    {
        await using var probe = await TestService.StartAsync(database: database);
        // A copy, so that replacing the connection string does not alter the probe's own settings.
        var settings = new Dictionary<string, string?>(probe.Settings);
        var dataDir = TestService.NewDataDir();
        if (database == TestDatabases.POSTGRES)
        {
            // The probe is already running on the database named in the copied settings, so
            // seeding needs a separate, empty one.
            settings["Tunova:ConnectionString"] = await TestDatabases.CreatePostgresAsync();
        }

        // The third track's chart cannot be read, so seeding stops after two tracks were written.
        Func<string, DemoCatalogue> broken = folder =>
        {
            var catalogue = TestCatalogue.Create()(folder);
            // JSON that breaks off after its opening brackets, so it fails when the chart is
            // parsed and not because the file is missing.
            File.WriteAllText(Path.Combine(folder, "broken.json"), "[{");
            // Index 2 is the third track. The ones before it keep their readable charts, so there
            // is something written to undo.
            var tracks = catalogue.Tracks.Select((t, i) => i == 2 ? t with { Patterns = ["broken.json", "broken.json", "broken.json"] } : t).ToList();
            return catalogue with { Tracks = tracks };
        };
        await Assert.ThrowsAsync<InvalidDataException>(() => EmbeddedServer.StartAsync(dataDir, broken, settings));

        // Uses the same folder and settings as the failed start, so anything that attempt left
        // behind would be met here.
        await using var server = await EmbeddedServer.StartAsync(dataDir, TestCatalogue.Create(), settings);
        using var scope = server.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<TunovaDb>();
        // Exact counts work in both directions: leftovers of the stopped attempt would raise them,
        // and a step skipped because of leftovers would lower them.
        Assert.Equal(5, await db.Products.CountAsync());
        Assert.Equal(2, await db.Banners.CountAsync(b => b.ActionType != "onto_event"));
        Assert.Equal(1, await db.Banners.CountAsync(b => b.ActionType == "onto_event"));
        Assert.Equal(Server.Seeding.EventSeeder.ROUNDS, await db.EventRounds.CountAsync());
        Assert.Equal(1, await db.Products.CountAsync(p => p.IsTutorial));
        if (database == TestDatabases.POSTGRES)
        {
            // The database can be dropped only after the server has let go of it. The await using
            // disposes the server again at the end of the method, so DisposeAsync has to bear a
            // second call.
            await server.DisposeAsync();
            await TestDatabases.DropPostgresAsync(settings["Tunova:ConnectionString"]!);
        }
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task TwoServicesStartedTogetherOnAFreshFolderTakeTurns(string database)
    {
        await using var probe = await TestService.StartAsync(database: database);
        var settings = new Dictionary<string, string?>(probe.Settings);
        if (database == TestDatabases.POSTGRES)
        {
            settings["Tunova:ConnectionString"] = await TestDatabases.CreatePostgresAsync();
        }

        var dataDir = TestService.NewDataDir();
        // Task.Run puts each start on a pool thread, so they overlap even if StartAsync does much
        // of its work before its first await.
        var servers = await Task.WhenAll(
            Task.Run(() => EmbeddedServer.StartAsync(dataDir, TestCatalogue.Create(), settings)),
            Task.Run(() => EmbeddedServer.StartAsync(dataDir, TestCatalogue.Create(), settings)));

        using (var scope = servers[0].Services.CreateScope())
        {
            // Five is the count after a single seeding, so the second server must have found the
            // work done and added nothing.
            Assert.Equal(5, await scope.ServiceProvider.GetRequiredService<TunovaDb>().Products.CountAsync());
        }

        // Both servers have to be gone before the PostgreSQL database is dropped below.
        foreach (var server in servers)
        {
            await server.DisposeAsync();
        }

        if (database == TestDatabases.POSTGRES)
        {
            await TestDatabases.DropPostgresAsync(settings["Tunova:ConnectionString"]!);
        }
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task TwoInstancesShareTheSignInLimit(string database)
    {
        // One clock is given to both instances, so they agree on the minute a sign-in belongs to.
        var clock = ManualClock.InMidMinute();
        await using var first = await TestService.StartAsync(
            settings: new() { ["Tunova:LoginPermitsPerMinute"] = "3" }, configure: b => b.Services.AddSingleton<TimeProvider>(clock), database: database);
        await using var second = await TestService.StartBesideAsync(first, b => b.Services.AddSingleton<TimeProvider>(clock));
        using var a = new ApiClient(first.BaseAddress);
        using var b = new ApiClient(second.BaseAddress);

        // Three sign-ins from three new devices use up the limit of 3, two through the first
        // instance and one through the second.
        Assert.Equal(HttpStatusCode.OK, (await a.LoginAsync(Guid.NewGuid())).Status);
        Assert.Equal(HttpStatusCode.OK, (await b.LoginAsync(Guid.NewGuid())).Status);
        Assert.Equal(HttpStatusCode.OK, (await a.LoginAsync(Guid.NewGuid())).Status);

        // The fourth overall but just the second on this instance, so a count kept per instance
        // would have let it pass.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await b.LoginAsync(Guid.NewGuid())).Status);
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task PlayEndsAndPurchasesSentToBothInstancesCountOnce(string database)
    {
        await using var first = await TestService.StartAsync(database: database);
        await using var second = await TestService.StartBesideAsync(first);
        using var a = await first.SignInAsync();
        using var b = new ApiClient(second.BaseAddress);
        b.UseToken(a.Token);
        // Score, hit counts and log all come from one simulated run, so the values sent with the
        // play's end agree with each other.
        var play = SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0);
        var score = Util.DoubleScoreToIntScore(play.TotalScore);
        // One play ID for all six ends, which makes them repeats of one play rather than six
        // plays.
        var playId = await a.StartPlayAsync(TUTORIAL, 0);
        // Read before the ends and the purchases are sent. The last check expects exactly 100
        // less, so the play's end must leave the balance unchanged.
        var vyn = (await a.GetAsync("api/user/currency")).Json.GetProperty("dia").GetInt64();

        // Three ends go to each instance at once, though the play was started on the first one
        // alone.
        var ends = await Task.WhenAll(Enumerable.Range(0, 6).Select(i => (i % 2 == 0 ? a : b)
            .EndPlayAsync(playId, TUTORIAL, 0, score, 0, play.IsFullCombo, 8f, play.HitCounts, play.Log)));
        // One purchase, re-sent under its one key to either instance.
        var key = ApiClient.NewKey();
        var buys = await Task.WhenAll(Enumerable.Range(0, 6).Select(i => (i % 2 == 0 ? a : b)
            .PayAsync("api/v2/payment", key, ("product_id", PRICED.ToString()))));

        Assert.All(ends, e => Assert.Equal(HttpStatusCode.OK, e.Status));
        Assert.Single(ends.Select(e => e.Text).Distinct());
        // Read through the second instance, so the single clear is confirmed from the side that
        // did not start the play.
        Assert.Equal(1, (await b.GetAsync("api/user/play-record")).Json.GetProperty("clear_count").GetInt64());
        Assert.All(buys, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        Assert.Single(buys.Select(r => r.Text).Distinct());
        Assert.Equal(vyn - 100, (await b.GetAsync("api/user/currency")).Json.GetProperty("dia").GetInt64());
    }
}
