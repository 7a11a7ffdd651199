/*
 * Asks a running service's three health addresses over HTTP and checks both the healthy answer and
 * the one given when its files folder is unusable. Liveness must stay 200 in either case, while
 * readiness and the plain address turn to 503. Each test starts a service of its own, since one of
 * them tampers with the data folder.
 */
using System.Net;
using Tunova.Server.Health;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Health;

/// <summary>What the health checks report to a proxy or an orchestrator.</summary>
public sealed class HealthTests
{
    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task AServiceWithItsDatabaseAndFilesIsLiveAndReady(string database)
    {
        await using var service = await TestService.StartAsync(database: database);
        using var client = new ApiClient(service.BaseAddress);

        foreach (var path in new[] { "health/live", "health/ready", "health" })
        {
            var answer = await client.GetAsync(path);
            Assert.Equal(HttpStatusCode.OK, answer.Status);
            Assert.Equal("ok", answer.Json.GetProperty("status").GetString());
        }
        // The readiness check must leave nothing behind: after all three calls no file whose name
        // starts with .ready- may remain among the stored files.
        Assert.Empty(Directory.GetFiles(Path.Combine(service.DataDir, "files"), ".ready-*"));
    }

    [Fact]
    public async Task AFilesFolderThatCannotBeWrittenMakesTheServiceUnreadyButLive()
    {
        await using var service = await TestService.StartAsync();
        using var client = new ApiClient(service.BaseAddress);
        var files = Path.Combine(service.DataDir, "files");
        var moved = files + ".away";
        // Moving the folder keeps its contents for later, and a plain file under the same name
        // makes any write below that path fail, whatever rights the test runs with.
        Directory.Move(files, moved);
        await File.WriteAllTextAsync(files, "a file where the folder was");
        try
        {
            foreach (var path in new[] { "health/ready", "health" })
            {
                var answer = await client.GetAsync(path);
                Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.Status);
                Assert.Equal(HealthApi.MESSAGE_FILES, answer.Message);
            }
            Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("health/live")).Status);
        }
        finally
        {
            // The plain file has to go first, because the folder cannot take its name back while
            // the file holds it.
            File.Delete(files);
            Directory.Move(moved, files);
        }

        // The same service must become ready again without a restart, so an earlier failure may
        // not stick.
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("health/ready")).Status);
    }
}
