/*
 * Drives the claiming of queued jobs directly through MusicJobs, on a migrated database and with a
 * clock moved by hand. A test first awaits StartAsync, which fills the options and services that
 * the helpers read. QueueAsync then stores jobs, and ClaimAsync is called until it answers null.
 * Several MusicJobs built by NewInstance over the same options stand for several server instances.
 * DisposeAsync takes down the provider, the PostgreSQL database if one was made, and the data
 * directory.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Tunova.Server.Music;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Music;

/// <summary>The order in which workers of any instance take queued uploads, on a database with no service running.</summary>
public sealed class MusicClaimTests : IAsyncLifetime
{
    private readonly string dataDir = TestService.NewDataDir();
    private readonly ManualClock clock = new(new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero));
    private ServiceProvider services = null!;
    private string? postgres;
    private ServerOptions options = null!;

    /// <summary>
    /// Nothing can be set up here, because the database to use is a theory argument; the tests
    /// await StartAsync themselves.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    private async Task StartAsync(string database)
    {
        options = new ServerOptions { DataDir = dataDir };
        if (database == TestDatabases.POSTGRES)
        {
            postgres = await TestDatabases.CreatePostgresAsync();
            options.DatabaseProvider = StorageSetup.PROVIDER_POSTGRES;
            options.ConnectionString = postgres;
        }
        services = new ServiceCollection().AddStorage(options).BuildServiceProvider();
        await StorageSetup.MigrateAsync(services, CancellationToken.None);
    }

    public async Task DisposeAsync()
    {
        await services.DisposeAsync();
        // Pooled SQLite connections can hold a database file open after the provider is gone, and
        // deleting the directory would then fail on systems that lock open files.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (postgres != null) await TestDatabases.DropPostgresAsync(postgres);
        Directory.Delete(dataDir, recursive: true);
    }

    private MusicJobs NewInstance() => new(Options.Create(options), clock, NullLogger<MusicJobs>.Instance);

    private async Task<string> QueueAsync(MusicJobs jobs, long owner)
    {
        // The clock stands still unless moved, so without this step two uploads would be queued at
        // the same clock reading.
        clock.Advance(TimeSpan.FromSeconds(1));
        using var scope = services.CreateScope();
        return (await jobs.EnqueueAsync(scope.ServiceProvider.GetRequiredService<TunovaDb>(), owner, "u" + MusicJobs.UPLOAD_EXTENSION, 1, "f.wav", null, default)).Id;
    }

    private async Task<MusicJob?> ClaimAsync(MusicJobs jobs)
    {
        // A scope per claim gives each call its own TunovaDb; a context cannot be shared by the
        // claims that run in parallel.
        using var scope = services.CreateScope();
        return await jobs.ClaimAsync(scope.ServiceProvider.GetRequiredService<TunovaDb>(), default);
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task EachPlayersFirstFileGoesBeforeAnybodysNextWhateverTheirBacklog(string database)
    {
        await StartAsync(database);
        var jobs = NewInstance();
        var a1 = await QueueAsync(jobs, 1);
        var a2 = await QueueAsync(jobs, 1);
        var a3 = await QueueAsync(jobs, 1);
        var b1 = await QueueAsync(jobs, 2);
        var c1 = await QueueAsync(jobs, 3);
        var b2 = await QueueAsync(jobs, 2);

        var order = new List<string>();
        while (await ClaimAsync(jobs) is { } job) order.Add(job.Id);

        // Jobs are ranked by their place in their owner's own backlog, then by arrival: the three
        // first files, then a2 before b2, then a3. Plain arrival order would have been a1, a2, a3,
        // b1, c1, b2.
        Assert.Equal([a1, b1, c1, a2, b2, a3], order);
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task InstancesClaimingTogetherTakeEachJobOnce(string database)
    {
        await StartAsync(database);
        var queued = new HashSet<string>();
        var first = NewInstance();
        for (var owner = 1; owner <= 12; owner++) queued.Add(await QueueAsync(first, owner));

        var instances = new[] { first, NewInstance(), NewInstance(), NewInstance() };
        var claimed = await Task.WhenAll(instances.Select(jobs => Task.Run(async () =>
        {
            var mine = new List<string>();
            while (await ClaimAsync(jobs) is { } job) mine.Add(job.Id);
            return mine;
        })));

        var all = claimed.SelectMany(ids => ids).ToList();
        // The claims are gathered in lists, not sets, so a job taken twice makes more than 12
        // entries and fails here, as does a job nobody took.
        Assert.Equal(queued.Order(), all.Order());
        using var scope = services.CreateScope();
        var workers = await scope.ServiceProvider.GetRequiredService<TunovaDb>().MusicJobs.Select(j => j.Worker).ToListAsync();
        Assert.All(workers, w => Assert.Contains(w, instances.Select(i => i.Instance)));
    }
}
