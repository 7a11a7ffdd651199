/*
 * Sends paying requests under chosen idempotency keys, then compares the answers with each other
 * and the balance with the expected charge. The parallel test uses two services on one database
 * and two clients holding the same player's token, so the key has to be recognised across
 * instances. The remaining tests use one service and cover repeats in sequence, stored refusals,
 * reused keys and unusable keys. Send maps a route name to its request, which keeps the parallel
 * repeats identical apart from the client.
 */
using System.Net;
using Tunova.Server.Shop;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Shop;

/// <summary>
/// A request that moves money carries an idempotency key: its repeats, one after another or all at once, on either
/// of two instances, get the first answer and are charged once.
/// </summary>
public sealed class IdempotencyTests
{
    /// <summary>
    /// Product ID of a track that costs 100 Vyn, the amount the parallel test expects to be taken.
    /// </summary>
    private const long PRICED_TRACK = 2;

    /// <summary>
    /// Crosses the databases with four routes, so each database adds four cases.
    /// </summary>
    public static TheoryData<string, string> RoutesOnEveryDatabase()
    {
        var data = new TheoryData<string, string>();
        foreach (var database in TestDatabases.All)
            foreach (var route in new[] { "ticket", "track", "coupon", "rename" })
                data.Add(database, route);
        return data;
    }

    [Theory]
    [MemberData(nameof(RoutesOnEveryDatabase))]
    public async Task ParallelRepeatsOfOneKeyOnTwoInstancesChargeOnceAndGetOneAnswer(string database, string route)
    {
        // With 1000 Vyn the player could pay 100 eight times over, so a double charge shows up in
        // the balance instead of being refused for lack of funds.
        await using var first = await TestService.StartAsync(settings: new() { ["Tunova:StartingVyn"] = "1000" }, database: database);
        await using var second = await TestService.StartBesideAsync(first);
        using var a = await first.SignInAsync();
        using var b = new ApiClient(second.BaseAddress);
        b.UseToken(a.Token);
        if (route == "rename")
        {
            await a.PutRawAsync("api/user/me", $$"""{"user_name":"p{{Guid.NewGuid().ToString("N")[..8]}}"}""");
            // Bought before the balance is read, so the ticket's price is not part of the change
            // the rename is checked for.
            await a.BoughtAsync(ShopPlayer.RENAME_TICKET);
        }
        var balance = await a.BalanceAsync();
        var key = ApiClient.NewKey();
        // Chosen once for all eight sends, because under one key they have to be the same request
        // down to the body.
        var name = "r" + Guid.NewGuid().ToString("N")[..8];

        // Even numbers go to the first instance and odd ones to the second, four each, without
        // waiting for one another.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Send(i % 2 == 0 ? a : b, route, key, name)));

        Assert.Single(answers.Select(answer => (answer.Status, answer.Text)).Distinct());
        Assert.Equal(HttpStatusCode.OK, answers[0].Status);
        // From 1000 Vyn a ticket or track leaves 900 and the coupon 1500. A rename stays at the
        // 900 left after buying its ticket.
        Assert.Equal(route switch { "ticket" => balance - 100, "track" => balance - 100, "coupon" => balance + 500, _ => balance }, await a.BalanceAsync());
        if (route == "rename")
        {
            Assert.Equal(name, await a.NicknameAsync());
            // This call is a new request, so the refusal shows that the one ticket was spent by
            // the eight repeats.
            Assert.Equal(RenameApi.MESSAGE_NO_TICKET, (await a.RenameAsync(name + "x")).Message);
        }
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task ATicketPurchaseSentTwiceWithOneKeyIsChargedOnce(string database)
    {
        await using var service = await TestService.StartAsync(database: database);
        using var client = await service.SignInAsync();
        var key = ApiClient.NewKey();

        var sent = await client.PayAsync($"api/item/{ShopPlayer.RENAME_TICKET}", key);
        var again = await client.PayAsync($"api/item/{ShopPlayer.RENAME_TICKET}", key);

        Assert.Equal((HttpStatusCode.OK, sent.Text), (again.Status, again.Text));
        // The repeated answer still reports 200 Vyn, 300 less one price of 100, and the balance
        // read next agrees with it.
        Assert.Equal(ShopPlayer.STARTING_VYN - 100, again.Json.GetProperty("dia").GetInt64());
        Assert.Equal(ShopPlayer.STARTING_VYN - 100, await client.BalanceAsync());
        // Two renames count the tickets: the first uses one up and the second finds none, so the
        // two sends delivered exactly one.
        Assert.Equal(HttpStatusCode.OK, (await client.RenameAsync("r" + Guid.NewGuid().ToString("N")[..8])).Status);
        Assert.Equal(RenameApi.MESSAGE_NO_TICKET, (await client.RenameAsync("s" + Guid.NewGuid().ToString("N")[..8])).Message);
    }

    [Fact]
    public async Task ARefusalIsTheAnswerOfItsKeyTooAndAKeyReusedForAnotherRequestIsRefused()
    {
        await using var service = await TestService.StartAsync();
        using var client = await service.SignInAsync();
        var key = ApiClient.NewKey();

        // Costs more than the 300 Vyn a new player has. The coupon below raises the balance to 800
        // before the same key is sent again.
        var refused = await client.PayAsync("api/item/2", key);
        await client.PayAsync("api/coupon", ("coupon_code", "WELCOMEVYN50"));
        var repeated = await client.PayAsync("api/item/2", key);
        // The same key on another path must get 422, neither the stored refusal nor a ticket,
        // which is why the final balance is still 800.
        var reused = await client.PayAsync($"api/item/{ShopPlayer.RENAME_TICKET}", key);

        // The first answer holds for the key, even after the balance would now pay for it.
        Assert.Equal(HttpStatusCode.BadRequest, refused.Status);
        Assert.Equal((refused.Status, refused.Text), (repeated.Status, repeated.Text));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, reused.Status);
        Assert.Equal(Idempotency.MESSAGE_REUSED, reused.Message);
        Assert.Equal(ShopPlayer.STARTING_VYN + 500, await client.BalanceAsync());
    }

    /// <summary>
    /// A null key leaves the header out and expects a different message from an empty one. The last
    /// key has 65 characters, one over the limit.
    /// </summary>
    [Theory]
    [InlineData("api/item/21", null, "an item purchase without a key")]
    [InlineData("api/v2/payment", "", "a track purchase with an empty key")]
    [InlineData("api/coupon", "a key with spaces", "a coupon with a key of characters a key does not hold")]
    [InlineData("api/item/21", "0123456789012345678901234567890123456789012345678901234567890123x", "a key longer than 64")]
    public async Task AMoneyRequestWithoutAUsableKeyIsRefusedAndChargesNothing(string path, string? key, string why)
    {
        await using var service = await TestService.StartAsync();
        using var client = await service.SignInAsync();
        // Built by hand so the key header can be left out. The body holds the fields of both the
        // track and the coupon route, so one form serves all the paths.
        var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new FormUrlEncodedContent([new("product_id", "2"), new("coupon_code", "WELCOMEVYN50")]),
        };
        // Skips the client's own header checks, so that a malformed value is judged by the
        // service.
        if (key != null) request.Headers.TryAddWithoutValidation(Idempotency.HEADER, key);

        var answer = await client.SendAsync(request);

        Assert.True(answer.Status == HttpStatusCode.BadRequest, why);
        Assert.Equal(key == null ? Idempotency.MESSAGE_MISSING : Idempotency.MESSAGE_BAD_KEY, answer.Message);
        Assert.Equal(ShopPlayer.STARTING_VYN, await client.BalanceAsync());
    }

    /// <summary>
    /// The name matters to the rename alone, and any route not listed falls through to it.
    /// </summary>
    private static Task<ApiClient.Answer> Send(ApiClient client, string route, string key, string name) => route switch
    {
        "ticket" => client.PayAsync($"api/item/{ShopPlayer.RENAME_TICKET}", key),
        "track" => client.PayAsync("api/v2/payment", key, ("product_id", PRICED_TRACK.ToString(System.Globalization.CultureInfo.InvariantCulture))),
        "coupon" => client.PayAsync("api/coupon", key, ("coupon_code", "WELCOMEVYN50")),
        _ => client.PayJsonAsync("api/payment/rename", System.Text.Json.JsonSerializer.Serialize(new { user_name = name }), key),
    };
}
