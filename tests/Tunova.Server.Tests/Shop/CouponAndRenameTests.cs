/*
 * Exercises coupon codes and nickname changes through the HTTP API and judges them by what the
 * account holds afterwards: balance, owned items, nickname. Most tests sign new accounts in to one
 * service shared by the class, so they use random nicknames and count on a new account's starting
 * balance. Tests that run against each database start a service of their own. A ticket can't be
 * read directly here, so whether one was spent is shown by trying another rename.
 */
using System.Net;
using Tunova.Server.Shop;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Shop;

/// <summary>Coupons grant once per account; a rename takes one ticket and nothing when it is refused.</summary>
public sealed class CouponAndRenameTests(ServiceFixture fixture) : IClassFixture<ServiceFixture>
{
    /// <summary>
    /// The shop item for the same icon that the coupon FROGICON2026 grants, so buying it first
    /// makes that coupon pointless for the account.
    /// </summary>
    private const long BELL_FROG_ICON = 41;

    [Theory]
    [InlineData("WELCOMEVYN50", "as listed")]
    [InlineData("welc-omev-yn50", "typed in lower case with the dashes the popup shows")]
    [InlineData("  WELCOMEVYN50 ", "with blanks around it")]
    [InlineData("WELC OMEV YN50", "with blanks between the groups")]
    public async Task ACouponGrantsOncePerAccount(string typed, string why)
    {
        // Two new accounts, because the code is spent per account: the second has to succeed after
        // the first has used it.
        using var first = await fixture.Service.SignInAsync();
        using var second = await fixture.Service.SignInAsync();

        var redeemed = await first.PayAsync("api/coupon", ("coupon_code", typed));
        Assert.True(redeemed.Status == HttpStatusCode.OK, why);
        Assert.Equal(("You received 500 Vyn.", "500 Vyn"), (redeemed.Message, redeemed.Json.GetProperty("granted").GetString()));
        // Uses the listed spelling whatever was typed before, so a code redeemed with dashes or
        // blanks must count as the same coupon.
        var again = await first.PayAsync("api/coupon", ("coupon_code", "WELCOMEVYN50"));
        Assert.Equal(HttpStatusCode.OK, (await second.PayAsync("api/coupon", ("coupon_code", typed))).Status);

        Assert.Equal(HttpStatusCode.BadRequest, again.Status);
        Assert.False(string.IsNullOrWhiteSpace(again.Message));
        // Exactly one grant each: the refused second try added nothing, and the other account's
        // redemption left this one alone.
        Assert.Equal(ShopPlayer.STARTING_VYN + 500, await first.BalanceAsync());
        Assert.Equal(ShopPlayer.STARTING_VYN + 500, await second.BalanceAsync());
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task ParallelRedemptionsOfOneCouponGrantOnce(string database)
    {
        await using var own = await TestService.StartAsync(database: database);
        using var client = await own.SignInAsync();

        // Eight requests for one account are started without waiting for each other, so that
        // several can find the coupon unused at the same moment.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => client.PayAsync("api/coupon", ("coupon_code", "WELCOMEVYN50"))));

        Assert.Single(answers, a => a.Status == HttpStatusCode.OK);
        // Checked apart from the answers, since a request could be refused and still have added
        // its 500.
        Assert.Equal(ShopPlayer.STARTING_VYN + 500, await client.BalanceAsync());
    }

    [Theory]
    [InlineData("WELCOMEVYN51", "a code nobody issued")]
    [InlineData("", "an empty code")]
    [InlineData("WELCOMEVYN50WELCOMEVYN50", "two codes run together")]
    public async Task AWrongCouponGetsAMessageAndGrantsNothing(string typed, string why)
    {
        using var client = await fixture.Service.SignInAsync();

        var answer = await client.PayAsync("api/coupon", ("coupon_code", typed));

        Assert.True(answer.Status == HttpStatusCode.BadRequest, why);
        Assert.False(string.IsNullOrWhiteSpace(answer.Message));
        // A refusal must leave the new account at its starting balance.
        Assert.Equal(ShopPlayer.STARTING_VYN, await client.BalanceAsync());
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task ACouponForAnItemOwnedForGoodIsRefusedAndStaysUnused(string database)
    {
        await using var own = await TestService.StartAsync(database: database);
        using var client = await own.SignInAsync();
        await client.BoughtAsync(BELL_FROG_ICON);
        // Read after the purchase, so the price of the icon doesn't enter the comparison at the
        // end.
        var balance = await client.BalanceAsync();

        var first = await client.PayAsync("api/coupon", ("coupon_code", "FROGICON2026"));
        var again = await client.PayAsync("api/coupon", ("coupon_code", "FROGICON2026"));

        Assert.Equal((HttpStatusCode.BadRequest, CouponApi.MESSAGE_OWNED), (first.Status, first.Message));
        // Still owned, not used: a used coupon would say so the second time.
        Assert.Equal((HttpStatusCode.BadRequest, CouponApi.MESSAGE_OWNED), (again.Status, again.Message));
        Assert.Equal(balance, await client.BalanceAsync());
    }

    [Fact]
    public async Task ACouponsNicknameSkinAndIconCanBePutOn()
    {
        using var client = await fixture.Service.SignInAsync();
        // Refused before the coupon, which shows that the later success comes from the grant and
        // that the skin isn't open to everyone.
        Assert.Equal("fail", (await client.PostFormAsync("api/user/nickname-skin", ("skin_name", "rainbow"))).Json.GetProperty("status").GetString());

        await client.PayAsync("api/coupon", ("coupon_code", "RAINBOWNAME1"));
        await client.PayAsync("api/coupon", ("coupon_code", "FROGICON2026"));

        // A new account owns the default already; the coupon adds to it and doesn't replace it.
        Assert.Equal(["default", "rainbow"], await client.OwnedAsync("api/user/nickname-skin"));
        Assert.Equal(["default", "bellfrog"], await client.OwnedAsync("api/user/profile-icon", "icon_id"));
        Assert.Equal("success", (await client.PostFormAsync("api/user/nickname-skin", ("skin_name", "rainbow"))).Json.GetProperty("status").GetString());
        Assert.Equal("success", (await client.PostFormAsync("api/user/profile-icon", ("icon_name", "bellfrog"))).Json.GetProperty("status").GetString());
        // Read back from the profile, because a success answer alone wouldn't show that the choice
        // was stored.
        var me = (await client.GetAsync("api/user/me")).Json;
        Assert.Equal(("rainbow", "bellfrog"), (me.GetProperty("nickname_skin").GetString(), me.GetProperty("profile_icon").GetString()));
    }

    [Fact]
    public async Task ARenameTakesOneTicketAndWithoutOneAsksForPayment()
    {
        using var client = await fixture.Service.SignInAsync();
        // Random, because the shared service keeps the names of earlier tests and refuses one that
        // is taken. With the letter in front it has nine characters.
        var name = "p" + Guid.NewGuid().ToString("N")[..8];
        // The account's first name is set without a ticket; only the changes after it ask for one.
        Assert.Equal(HttpStatusCode.OK, (await client.PutRawAsync("api/user/me", $$"""{"user_name":"{{name}}"}""")).Status);

        // The same new name is accepted below once a ticket is there, so only the missing ticket
        // stands in its way.
        Assert.Equal("ERR_INVALID_PAYMENT", (await client.RenameAsync(name + "x")).Message);

        await client.BoughtAsync(ShopPlayer.RENAME_TICKET);
        Assert.Equal(HttpStatusCode.OK, (await client.RenameAsync(name + "x")).Status);
        Assert.Equal(name + "x", await client.NicknameAsync());
        // One ticket was bought and one rename done, so a second rename must ask for payment again
        // and leave the name as it was.
        Assert.Equal("ERR_INVALID_PAYMENT", (await client.RenameAsync(name + "y")).Message);
        Assert.Equal(name + "x", await client.NicknameAsync());
    }

    [Theory]
    [InlineData("taken", "a nickname another player has")]
    [InlineData("same", "the nickname the player has already")]
    [InlineData("a", "a nickname too short")]
    [InlineData("Sh1t_Head", "an offensive nickname")]
    public async Task ARefusedRenameKeepsTheTicket(string kind, string why)
    {
        using var other = await fixture.Service.SignInAsync();
        using var client = await fixture.Service.SignInAsync();
        var otherName = "o" + Guid.NewGuid().ToString("N")[..8];
        var name = "p" + Guid.NewGuid().ToString("N")[..8];
        await other.PutRawAsync("api/user/me", $$"""{"user_name":"{{otherName}}"}""");
        await client.PutRawAsync("api/user/me", $$"""{"user_name":"{{name}}"}""");
        // This coupon gives the one ticket that the refused rename must not use up.
        await client.PayAsync("api/coupon", ("coupon_code", "RENAMEFREE01"));

        // The first two cases need names made during the test; the other two are sent as they
        // stand, so "a" is itself the short nickname.
        var refused = await client.RenameAsync(kind switch { "taken" => otherName, "same" => name, _ => kind });

        Assert.True(refused.Status == HttpStatusCode.BadRequest, why);
        // The refusal must be about the name. A payment error would mean that the ticket was
        // missing and the name never put to the test.
        Assert.NotEqual("ERR_INVALID_PAYMENT", refused.Message);
        // A valid rename succeeds only with a ticket, so this shows that the refusal left it in
        // place.
        Assert.Equal(HttpStatusCode.OK, (await client.RenameAsync(name + "z")).Status);
    }
}
