/*
 * Buys shop items through the HTTP API and checks the answers together with the balance and the
 * owned goods, so that a debit without a grant, or the reverse, shows up. The parallel tests send
 * several purchases at once on each database. The timed tests replace the server's TimeProvider
 * with a clock they advance by hand, which makes remaining times exact. Tests start their own
 * service, because they need different settings, clocks or databases.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Shop;

/// <summary>Buying shop items with Vyn: the list, one debit and one grant per purchase however they arrive, owned goods and their time.</summary>
public sealed class ItemPurchaseTests
{
    private const int PARALLEL = 8;

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task ParallelPurchasesOfOneSkinDebitOnceAndGrantOnce(string database)
    {
        await using var service = await TestService.StartAsync(database: database);
        using var client = await service.SignInAsync();

        // The requests run at once, so several can find the skin not yet owned. One may win; the
        // other seven must be told that it is owned already, and only 120 Vyn may go.
        var answers = await Task.WhenAll(Enumerable.Range(0, PARALLEL).Select(_ => client.BuyAsync(ShopPlayer.NEON)));

        Assert.Single(answers, a => a.Status == HttpStatusCode.OK);
        Assert.All(answers.Where(a => a.Status != HttpStatusCode.OK), a =>
        {
            Assert.Equal(HttpStatusCode.BadRequest, a.Status);
            Assert.Equal("ERR_PURCHASE_ALREADY_OWNED", a.Json.GetProperty("state").GetString());
        });
        Assert.Equal(ShopPlayer.STARTING_VYN - 120, await client.BalanceAsync());
        Assert.Equal(["default", "neon"], await client.OwnedAsync("api/user/skin"));
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task ParallelPurchasesOfATicketSpendTheBalanceExactlyOnce(string database)
    {
        await using var service = await TestService.StartAsync(database: database);
        using var client = await service.SignInAsync();

        // 300 Vyn buys three 100-Vyn tickets; the other five purchases must find the balance short.
        var answers = await Task.WhenAll(Enumerable.Range(0, PARALLEL).Select(_ => client.BuyAsync(ShopPlayer.RENAME_TICKET)));

        Assert.Equal(3, answers.Count(a => a.Status == HttpStatusCode.OK));
        Assert.All(answers.Where(a => a.Status != HttpStatusCode.OK),
            a => Assert.Equal("ERR_PURCHASE_NOT_ENOUGH_ITEM", a.Json.GetProperty("state").GetString()));
        // A balance of exactly 0 rules out a lost debit as well as an overdraft.
        Assert.Equal(0, await client.BalanceAsync());
        // Three renames spend the three tickets and the fourth is refused, so the number of grants
        // matches the number of debits.
        for (var i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.OK, (await client.RenameAsync($"renamed{i}")).Status);
        Assert.Equal("ERR_INVALID_PAYMENT", (await client.RenameAsync("renamed9")).Message);
    }

    [Theory]
    [InlineData(ShopPlayer.NEON, "a permanent skin")]
    [InlineData(ShopPlayer.AD_SKIP, "the advert skip")]
    public async Task AnOwnedPermanentItemIsRefusedWithoutCharge(long itemId, string why)
    {
        // The balance is raised so that a second purchase is not refused merely for lack of Vyn.
        await using var service = await TestService.StartAsync(settings: new() { ["Tunova:StartingVyn"] = "2000" });
        using var client = await service.SignInAsync();
        await client.BoughtAsync(itemId);
        // Taken after the first purchase, so the later comparison shows only what the refused one
        // did.
        var balance = await client.BalanceAsync();

        var again = await client.BuyAsync(itemId);

        Assert.True(again.Status == HttpStatusCode.BadRequest, why);
        Assert.False(string.IsNullOrWhiteSpace(again.Message));
        Assert.Equal(balance, await client.BalanceAsync());
        var listed = (await client.GetAsync("api/item")).Json.EnumerateArray().Single(i => i.GetProperty("item_id").GetInt64() == itemId);
        Assert.False(listed.GetProperty("purchasable").GetBoolean());
    }

    [Fact]
    public async Task TheListHasAllFiveCategoriesWithPacksSalesAndPictures()
    {
        await using var service = await TestService.StartAsync();
        using var client = await service.SignInAsync();

        var items = (await client.GetAsync("api/item")).Json.EnumerateArray().ToList();

        Assert.Equal([0L, 1, 2, 3, 4], items.Select(i => i.GetProperty("category").GetInt64()).Distinct().Order());
        // Category 0 holds the packs that add Vyn: they carry an amount and the store's product
        // ID.
        Assert.All(items.Where(i => i.GetProperty("category").GetInt64() == 0), pack =>
        {
            Assert.True(pack.GetProperty("amount").GetInt64() > 0);
            Assert.StartsWith("tunova.vyn.", pack.GetProperty("store_product_id").GetString());
        });
        Assert.Contains(items, i => i.GetProperty("bonus").GetInt64() > 0);
        var sale = items.Single(i => i.GetProperty("item_id").GetInt64() == ShopPlayer.PREMIUM_30_DAYS);
        // An item on sale shows its former price above the current one; the next check wants items
        // without a sale to carry null there.
        Assert.True(sale.GetProperty("original_price_vyn").GetInt64() > sale.GetProperty("price_vyn").GetInt64());
        Assert.Contains(items, i => i.GetProperty("original_price_vyn").ValueKind == JsonValueKind.Null);
        // The first listed item serves both for the picture and for the refused pack purchase
        // below, so the list has to begin with a pack.
        var picture = await client.GetRawAsync(items[0].GetProperty("item_image_url").GetString()!);
        Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
        // A Vyn pack is bought with money through the store, never for Vyn.
        Assert.Equal(HttpStatusCode.BadRequest, (await client.BuyAsync(items[0].GetProperty("item_id").GetInt64())).Status);
    }

    [Fact]
    public async Task ATimedSkinDropsOutOfTheOwnedListAtItsTime()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        await using var service = await TestService.StartAsync(configure: builder => builder.Services.AddSingleton<TimeProvider>(clock));
        using var client = await service.SignInAsync();
        await client.BoughtAsync(ShopPlayer.SKETCH_30_DAYS);
        var sketch = (await client.GetAsync("api/user/skin")).Json.EnumerateArray().Single(s => s.GetProperty("skin_id").GetString() == "sketch");
        // 30 days are 2,592,000 seconds. The exact figure holds because the clock stands still
        // between the purchase and this request.
        Assert.Equal(30 * 86_400, sketch.GetProperty("remain_time").GetInt64());

        // One second before the end the skin is still owned, and at the end itself it is gone, so
        // the end moment no longer counts as owned time.
        clock.Advance(TimeSpan.FromDays(30) - TimeSpan.FromSeconds(1));
        Assert.Contains("sketch", await client.OwnedAsync("api/user/skin"));

        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.DoesNotContain("sketch", await client.OwnedAsync("api/user/skin"));
        // Once its time is over the skin can be bought again, unlike a permanent one, which is
        // refused as already owned.
        await client.BoughtAsync(ShopPlayer.SKETCH_30_DAYS);
        Assert.Contains("sketch", await client.OwnedAsync("api/user/skin"));
    }

    [Fact]
    public async Task PremiumRunsOnFromItsEndAndItsRemainingTimeIsListed()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        await using var service = await TestService.StartAsync(settings: new() { ["Tunova:StartingVyn"] = "2000" },
            configure: builder => builder.Services.AddSingleton<TimeProvider>(clock));
        using var client = await service.SignInAsync();

        await client.BoughtAsync(ShopPlayer.PREMIUM_30_DAYS);
        // Ten of the first 30 days pass, which leaves 20. The second purchase adds 30 to that end,
        // giving 50 days or 4,320,000 seconds; counting from the moment of purchase would give
        // only 30.
        clock.Advance(TimeSpan.FromDays(10));
        await client.BoughtAsync(ShopPlayer.PREMIUM_30_DAYS);

        var me = (await client.GetAsync("api/user/me")).Json;
        Assert.True(me.GetProperty("has_premium").GetBoolean());
        Assert.Equal(50 * 86_400, me.GetProperty("premium_remain_time").GetInt64());
        var listed = (await client.GetAsync("api/item")).Json.EnumerateArray().Single(i => i.GetProperty("item_id").GetInt64() == ShopPlayer.PREMIUM_30_DAYS);
        // The shop list must report the same remaining time as the profile.
        Assert.Equal(50 * 86_400, listed.GetProperty("expired_after").GetInt64());
        // Extending costs the full 700 Vyn again, so 600 of the 2000 remain.
        Assert.Equal(2000 - 2 * 700, await client.BalanceAsync());
    }
}
