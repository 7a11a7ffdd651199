/*
 * Checks that a write which throws after its insert loses only its own row, while its neighbours
 * commit and return their results. One write blocks the writer on an event, three more start
 * behind it, and setting the event lets them run. The test then compares each task's outcome with
 * the rows left in the table.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Tunova.Server.Storage;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Storage;

/// <summary>The request path's writes: each commits or is undone as a whole, also when it shares SQLite's transaction with others.</summary>
public sealed class WriterTests(DatabaseServices services) : IClassFixture<DatabaseServices>
{
    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task AFailingWriteIsUndoneAloneAndItsCallerGetsItsError(string database)
    {
        var service = await services.ForAsync(database);
        var writer = service.Server.Services.GetRequiredService<Writer>();
        // The class shares one service per database, so a random prefix picks out this run's rows.
        var prefix = Guid.NewGuid().ToString("N")[..8];
        using var release = new ManualResetEventSlim();
        using var busy = service.Server.Services.CreateScope();
        // While this write holds SQLite's writer, the three below queue up and then run in one transaction.
        var holding = Task.Run(() => writer.RunAsync(busy.ServiceProvider.GetRequiredService<TunovaDb>(), _ =>
        {
            // Blocks its thread, hence Task.Run: run inline, it could stop the test before Set.
            release.Wait();
            return Task.FromResult(0);
        }));

        var writes = new[] { "a", "b", "c" }.Select(name => Task.Run(async () =>
        {
            // Concurrent writes can't share a DbContext, so each resolves one from its own scope.
            using var scope = service.Server.Services.CreateScope();
            return await writer.RunAsync(scope.ServiceProvider.GetRequiredService<TunovaDb>(), async write =>
            {
                await write.ExecuteAsync($"""INSERT INTO "LoginWindows" ("Address", "Window", "Shard", "Count") VALUES ({prefix + name}, {long.MaxValue}, 0, 1)""");
                // Thrown after the insert, so there is a row to undo.
                if (name == "b") throw new InvalidOperationException("b failed after its insert");
                return name;
            });
        })).ToArray();
        // Gives the three time to queue; released sooner, they might not share a transaction.
        await Task.Delay(100);
        release.Set();
        await holding;

        Assert.Equal("a", await writes[0]);
        Assert.Equal("b failed after its insert", (await Assert.ThrowsAsync<InvalidOperationException>(() => writes[1])).Message);
        Assert.Equal("c", await writes[2]);
        using var check = service.Server.Services.CreateScope();
        var stored = await check.ServiceProvider.GetRequiredService<TunovaDb>().LoginWindows
            .Where(w => w.Address.StartsWith(prefix)).Select(w => w.Address).ToListAsync();
        Assert.Equal([prefix + "a", prefix + "c"], stored.Order());
    }
}
