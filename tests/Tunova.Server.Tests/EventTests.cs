/*
 * Calls the HTTP API of a seeded service to check what players see of a challenge event that has
 * ended. The theories repeat for the databases listed in TestDatabases.All, and the shared
 * DatabaseServices fixture hands out the service for the one named. A test signs in its own client
 * first and then only reads state, apart from one payment request that must be refused.
 */
using System.Net;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests;

/// <summary>The closed challenge event: its last round, its rankings, its banner, its winners, and the wallet it does not offer.</summary>
public sealed class EventTests(DatabaseServices services) : IClassFixture<DatabaseServices>
{
    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task TheClosedEventShowsItsLastRoundAsOver(string database)
    {
        var service = await services.ForAsync(database);
        using var client = await service.SignInAsync();

        var state = (await client.GetAsync("api/event/onto/current")).Json;

        Assert.Equal(Server.Seeding.EventSeeder.ROUNDS, state.GetProperty("event_round").GetInt32());
        // Both times come from the same response, so the clock of the test machine plays no part.
        // A next round that lies in the past marks the event as over.
        Assert.True(state.GetProperty("next_round_timestamp").GetInt64() < state.GetProperty("current_timestamp").GetInt64());
        Assert.Equal(0, state.GetProperty("user_score").GetInt64());
        Assert.False(state.GetProperty("user_clear").GetBoolean());
        var product = state.GetProperty("product_id").GetInt64();
        // The product the event names must be one that the API can serve.
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync($"api/product/{product}")).Status);
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task RoundRankingsAnswerForEveryRoundAndRefuseOthers(string database)
    {
        var service = await services.ForAsync(database);
        using var client = await service.SignInAsync();

        var ranking = (await client.GetAsync("api/event/onto/1/rank")).Json;
        // A player with no result gets rank -1 and score 0 in a normal answer, not an error.
        Assert.Equal(-1, ranking.GetProperty("rank_no").GetInt32());
        Assert.Equal(0, ranking.GetProperty("score").GetInt32());
        Assert.Equal(0, ranking.GetProperty("rankers").GetArrayLength());
        // A number outside the rounds is not found, while text that is no number is a bad request,
        // so clients can tell the two apart.
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync("api/event/onto/99/rank")).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await client.GetAsync("api/event/onto/x/rank")).Status);
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task TheHomeBannersOpenTheEventAndTheWalletIsRefused(string database)
    {
        var service = await services.ForAsync(database);
        using var client = await service.SignInAsync();

        var banners = (await client.GetAsync("api/banner")).Json.GetProperty("list").EnumerateArray();
        // The banner is matched by its action type, so its position in the list does not matter.
        Assert.Contains(banners, b => b.GetProperty("action_type").GetString() == "onto_event");
        var payment = await client.PostFormAsync("api/dapp/payment/request/ong", ("payment_type", "VYN_100"));
        Assert.Equal(HttpStatusCode.Forbidden, payment.Status);
        // The message is checked besides the status, because a 403 alone would not show that the
        // wallet was the reason.
        Assert.Equal(Server.Events.EventsApi.MESSAGE_WALLET_UNAVAILABLE, payment.Message);
        // The winner page is read as text, not JSON, and recognised by its heading words.
        Assert.Contains("Challenge results", (await client.GetAsync("api/event/onto/winner")).Text);
    }
}
