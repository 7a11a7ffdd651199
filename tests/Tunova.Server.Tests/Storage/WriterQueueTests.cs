using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Tunova.Server.Storage;
using Tunova.Server.Tests.Shop;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Storage;

/// <summary>
/// Every write waits its turn at the writer: a busy writer delays a purchase without failing it, a full queue answers
/// 503 with Retry-After, and a request given up while it waited never writes.
/// </summary>
public sealed class WriterQueueTests
{
    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task ABusyWriterMakesAPurchaseWaitItsTurn(string database)
    {
        await using var service = await StartAsync(database, queue: 16);
        using var client = await service.SignInAsync();
        using var held = Hold(service, out var holding);

        var purchase = client.BuyAsync(ShopPlayer.RENAME_TICKET);
        await WaitForAsync(() => Writer(service).Waiting == 2);
        await Task.Delay(200);
        Assert.False(purchase.IsCompleted);
        held.Set();
        await holding;

        var answer = await purchase;
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.Equal(ShopPlayer.STARTING_VYN - 100, await client.BalanceAsync());
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task AFullQueueAnswers503WithRetryAfterAndWritesNothing(string database)
    {
        await using var service = await StartAsync(database, queue: 1);
        using var client = await service.SignInAsync();
        using var held = Hold(service, out var holding);
        await WaitForAsync(() => Writer(service).Waiting == 1);

        var answer = await client.BuyAsync(ShopPlayer.RENAME_TICKET);
        held.Set();
        await holding;

        Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.Status);
        Assert.Equal(WriterFullException.MESSAGE, answer.Message);
        Assert.Equal(TimeSpan.FromSeconds(WriterFullException.RETRY_AFTER_SECONDS), answer.ResponseHeaders.RetryAfter?.Delta);
        Assert.Equal(ShopPlayer.STARTING_VYN, await client.BalanceAsync());
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task ARequestGivenUpWhileItsWriteWaitedNeverWrites(string database)
    {
        await using var service = await StartAsync(database, queue: 16);
        using var client = await service.SignInAsync();
        using var held = Hold(service, out var holding);
        await WaitForAsync(() => Writer(service).Waiting == 1);

        using var http = new HttpClient { BaseAddress = service.BaseAddress };
        using var cancel = new CancellationTokenSource();
        var request = new HttpRequestMessage(HttpMethod.Post, $"api/item/{ShopPlayer.RENAME_TICKET}");
        request.Headers.Add("X-Authorization", client.Token);
        request.Headers.Add("Idempotency-Key", ApiClient.NewKey());
        var sent = http.SendAsync(request, cancel.Token);
        await WaitForAsync(() => Writer(service).Waiting == 2);
        await cancel.CancelAsync();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => sent);
        // The service sees the closed connection and drops the queued write before the writer frees up.
        await WaitForAsync(() => Writer(service).Waiting == 1);
        held.Set();
        await holding;

        Assert.Equal(ShopPlayer.STARTING_VYN, await client.BalanceAsync());
        Assert.Equal(HttpStatusCode.OK, (await client.BuyAsync(ShopPlayer.RENAME_TICKET)).Status);
        Assert.Equal(ShopPlayer.STARTING_VYN - 100, await client.BalanceAsync());
    }

    [Theory]
    [InlineData("WriteQueueLimit", "0")]
    [InlineData("PostgresWriteConnections", "-1")]
    public async Task AWriterSettingBelowOneStopsTheStartWithItsName(string setting, string value)
    {
        var error = await Assert.ThrowsAsync<StartRefusedException>(() =>
            TestService.StartAsync(settings: new() { ["Tunova:" + setting] = value }));

        Assert.Contains("Tunova:" + setting, error.Message);
    }

    /// <summary>
    /// A service whose writer runs one write at a time (SQLite's always does) and takes <paramref name="queue"/> at once;
    /// its own samples are not taken during the test, so the test's writes are all the queue holds.
    /// </summary>
    private static Task<TestService> StartAsync(string database, int queue) => TestService.StartAsync(
        settings: new()
        {
            ["Tunova:WriteQueueLimit"] = queue.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Tunova:PostgresWriteConnections"] = "1",
            ["Tunova:Operators:SampleSeconds"] = "3600",
        },
        database: database);

    private static Writer Writer(TestService service) => service.Server.Services.GetRequiredService<Writer>();

    /// <summary>Takes the writer with a write that has written and holds its transaction open until the event is set.</summary>
    private static ManualResetEventSlim Hold(TestService service, out Task holding)
    {
        var release = new ManualResetEventSlim();
        holding = Task.Run(async () =>
        {
            using var scope = service.Server.Services.CreateScope();
            return await Writer(service).RunAsync(scope.ServiceProvider.GetRequiredService<TunovaDb>(), async write =>
            {
                await write.ExecuteAsync($"""UPDATE "Users" SET "Vyn" = "Vyn" WHERE "Id" > 0""");
                release.Wait();
                return 0;
            });
        });
        return release;
    }

    private static async Task WaitForAsync(Func<bool> condition)
    {
        var limit = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < limit, "the writer never reached the expected state");
            await Task.Delay(10);
        }
    }
}
