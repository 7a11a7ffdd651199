/*
 * Drives the shop, subscription and search endpoints against the seeded test catalogue. A test
 * signs in its own new player, who starts with 300 dia, so balances and likes are independent
 * although most tests share the fixture's service. Purchases go through PayAsync, and their effect
 * is read back from the currency, product and play endpoints or from the database. The concurrent
 * purchases run on a separate service for each database, because they depend on how the engine
 * handles parallel writes.
 */
using System.Net;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Tunova.Server.Shop;
using Tunova.Server.Storage;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests;

/// <summary>Prices, purchases, likes, follows and the refusals of the catalogue.</summary>
public sealed class CatalogueTests(ServiceFixture fixture) : IClassFixture<ServiceFixture>
{
    /// <summary>
    /// Ids in the seeded catalogue, where track 1 is the free one. Several tests write the same ids
    /// as literals in paths and forms, so a change to the seed has to be followed there too.
    /// </summary>
    private const long PRICED = 2, SALE = 3, TRIAL = 4, ARTIST = 1;

    [Fact]
    public async Task TheSeededCatalogueHasFreePricedOnSaleAndTrialTracks()
    {
        using var client = await fixture.Service.SignInAsync();
        // Keyed by id for the lookups below; ToDictionary throws if the list names a product
        // twice.
        var list = (await client.GetAsync("api/product/new?all=1")).Json.GetProperty("list").EnumerateArray()
            .ToDictionary(p => p.GetProperty("product_id").GetInt64());

        Assert.Equal(100, list[PRICED].GetProperty("price").GetInt32());
        // A track that is not on sale carries "price_sale" as JSON null, so the property is
        // present and needs the null-aware reader.
        Assert.Null(list[PRICED].GetProperty("price_sale").GetInt32OrNull());
        Assert.Equal(140, list[SALE].GetProperty("price_sale").GetInt32());
        Assert.Equal(0, list[1].GetProperty("price").GetInt32());
        var trial = (await client.GetAsync("api/product/biweek")).Json;
        // Comparing the whole list shows that the trial track is there and that no other track is.
        Assert.Equal([TRIAL], trial.GetProperty("list").EnumerateArray().Select(p => p.GetProperty("product_id").GetInt64()));
        Assert.True(trial.GetProperty("remain_time").GetInt64() > 0);
    }

    [Fact]
    public async Task BuyingChargesTheSalePriceOnceAndOpensThePlay()
    {
        using var client = await fixture.Service.SignInAsync();
        // The same track is refused before the purchase, which gives the successful start further
        // down its meaning.
        Assert.Equal(HttpStatusCode.Forbidden, (await client.PostFormAsync("api/play/request", ("product_id", "3"), ("difficulty", "0"))).Status);

        var bought = await client.PayAsync("api/v2/payment", ("product_id", "3"));
        // The repeated payment must not charge again: 300 - 140 leaves 160, while a second charge
        // would leave 20.
        var again = await client.PayAsync("api/v2/payment", ("product_id", "3"));

        Assert.Equal(HttpStatusCode.OK, bought.Status);
        Assert.Equal(160, again.Json.GetProperty("dia").GetInt64());
        Assert.Equal(160, (await client.GetAsync("api/user/currency")).Json.GetProperty("dia").GetInt64());
        Assert.True((await client.GetAsync("api/product/3")).Json.GetProperty("is_purchased").GetBoolean());
        Assert.True(await client.StartPlayAsync(3, 0) > 0);
        // The trial track opens without having been bought.
        Assert.True(await client.StartPlayAsync(TRIAL, 0) > 0);
    }

    [Fact]
    public async Task ATrackBeyondTheBalanceIsRefusedWithTheStateTheGameTests()
    {
        using var client = await fixture.Service.SignInAsync();
        var userId = (await client.GetAsync("api/user/me")).Json.GetProperty("user_id").GetInt64();
        // Brings the balance down to 300 - 100 - 140 = 60, which is less than track 4 costs.
        await client.PayAsync("api/v2/payment", ("product_id", "2"));
        await client.PayAsync("api/v2/payment", ("product_id", "3"));

        var refused = await client.PayAsync("api/v2/payment", ("product_id", "4"));
        // Asks again to show that the refusal is repeatable and leaves the balance at 60.
        var refusedAgain = await client.PayAsync("api/v2/payment", ("product_id", "4"));

        Assert.Equal(HttpStatusCode.BadRequest, refused.Status);
        Assert.Equal(PaymentApi.STATE_NOT_ENOUGH, refused.Json.GetProperty("state").GetString());
        Assert.Equal(PaymentApi.MESSAGE_NOT_ENOUGH, refusedAgain.Message);
        Assert.Equal(60, (await client.GetAsync("api/user/currency")).Json.GetProperty("dia").GetInt64());
        using var scope = fixture.Service.Server.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<TunovaDb>();
        // Looks past the answers for a stored purchase, narrowed to this player because others
        // share the database.
        Assert.False(await db.Purchases.AnyAsync(p => p.UserId == userId && p.ProductId == TRIAL));
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task ConcurrentPurchasesNeverOverdrawTheBalance(string database)
    {
        await using var service = await TestService.StartAsync(database: database);
        using var client = await service.SignInAsync();
        // Tracks 2 and 3 cost 100 and 140. For exactly two purchases to pass in any order, track 4
        // must cost from 61 to 160: all three together then exceed 300, while each pair still
        // fits.
        var answers = await Task.WhenAll(new[] { "2", "3", "4" }.Select(id => client.PayAsync("api/v2/payment", ("product_id", id))));

        var spent = answers.Where(a => a.Status == HttpStatusCode.OK).Sum(a => a.Json.GetProperty("price").GetInt64());
        Assert.Equal(2, answers.Count(a => a.Status == HttpStatusCode.OK));
        // Which pair wins is left to chance, so the balance is checked against the prices actually
        // reported and not a fixed number.
        Assert.Equal(300 - spent, (await client.GetAsync("api/user/currency")).Json.GetProperty("dia").GetInt64());
    }

    [Fact]
    public async Task LikesAndFollowsAreIdempotentAndShowInTheRecords()
    {
        using var client = await fixture.Service.SignInAsync();
        Assert.Equal(HttpStatusCode.OK, (await client.PostFormAsync("api/subscription/product/2")).Status);
        // A second like must succeed without adding an entry, which the count of 1 below confirms.
        Assert.Equal(HttpStatusCode.OK, (await client.PostFormAsync("api/subscription/product/2")).Status);
        Assert.True((await client.GetAsync("api/product/2")).Json.GetProperty("is_favorite").GetBoolean());
        Assert.Equal(1, (await client.GetAsync("api/product/like?limit=8")).Json.GetProperty("count").GetInt32());
        Assert.Equal(HttpStatusCode.OK, (await client.DeleteAsync("api/subscription/product/2")).Status);
        Assert.False((await client.GetAsync("api/product/2")).Json.GetProperty("is_favorite").GetBoolean());

        await client.PostFormAsync($"api/subscription/artist/{ARTIST}");
        var artist = (await client.GetAsync($"api/artist/{ARTIST}")).Json;
        Assert.True(artist.GetProperty("is_subscribe").GetBoolean());
        // Other players of the shared service may follow this artist too, so the total has only a
        // lower bound.
        Assert.True(artist.GetProperty("subscribe_count").GetInt64() >= 1);
        // This new player has no plays, and -1 is how the service reports having no rank.
        Assert.Equal(-1, artist.GetProperty("my_rank").GetInt64());
        Assert.Equal(2, (await client.GetAsync($"api/artist/{ARTIST}/track")).Json.GetProperty("count").GetInt32());
    }

    /// <summary>
    /// Well-formed ids with nothing behind them give 404, while values that cannot be valid, such
    /// as letters, a negative id, difficulty 3 or an empty keyword, give 400. An unknown path is
    /// included because it too has to answer with a message.
    /// </summary>
    [Theory]
    [InlineData("GET", "api/product/999", HttpStatusCode.NotFound)]
    [InlineData("GET", "api/product/abc", HttpStatusCode.BadRequest)]
    [InlineData("GET", "api/product/-1", HttpStatusCode.BadRequest)]
    [InlineData("GET", "api/artist/999", HttpStatusCode.NotFound)]
    [InlineData("GET", "api/product/1/rank?difficulty=3", HttpStatusCode.BadRequest)]
    [InlineData("GET", "api/product/999/rank?difficulty=0", HttpStatusCode.NotFound)]
    [InlineData("POST", "api/subscription/product/999", HttpStatusCode.NotFound)]
    [InlineData("POST", "api/subscription/artist/x", HttpStatusCode.BadRequest)]
    [InlineData("POST", "api/product/filter", HttpStatusCode.BadRequest)]
    [InlineData("GET", "api/artist-product/search?keywords=", HttpStatusCode.BadRequest)]
    [InlineData("GET", "api/nothing-here", HttpStatusCode.NotFound)]
    public async Task BadAndUnknownIdsAreRefusedWithAMessage(string verb, string path, HttpStatusCode status)
    {
        using var client = await fixture.Service.SignInAsync();
        // The request is built by hand so that one test can cover both verbs. The POST rows go out
        // without a body, which is itself the fault in the filter case.
        var answer = await client.SendAsync(new HttpRequestMessage(new HttpMethod(verb), path));
        Assert.Equal(status, answer.Status);
        Assert.NotEmpty(answer.Message);
    }

    [Fact]
    public async Task SearchFindsArtistsAndTracksByFoldedKeyword()
    {
        using var client = await fixture.Service.SignInAsync();
        // The keyword differs from the stored name in letter case, so a match shows that case is
        // folded. Its space has to be escaped to travel in the query string.
        var found = (await client.GetAsync("api/artist-product/search?keywords=" + Uri.EscapeDataString("LUMEN drift"))).Json;
        Assert.Equal(["Lumen Drift"], found.GetProperty("artists").EnumerateArray().Select(a => a.GetProperty("user_name").GetString()));
        Assert.Equal(2, found.GetProperty("count").GetInt32());
        var words = (await client.GetAsync("api/search/recommendation")).Json.EnumerateArray().ToList();
        // Checks both properties on the same entry; the word and the emphasis found on two
        // different entries would not be enough.
        Assert.Contains(words, w => w.GetProperty("word").GetString() == "Pop" && w.GetProperty("emphasized").GetBoolean());
    }
}

internal static class JsonElementExtensions
{
    /// <summary>
    /// GetInt32 throws on a JSON null, so that kind is tested first. A missing property is not
    /// covered: GetProperty throws before this is reached.
    /// </summary>
    public static int? GetInt32OrNull(this System.Text.Json.JsonElement element) =>
        element.ValueKind == System.Text.Json.JsonValueKind.Null ? null : element.GetInt32();
}
