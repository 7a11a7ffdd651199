/*
 * Checks the paths that spend or grant something: store receipts, coupons, purchases and renames.
 * The constructor signs in a new player before each test, so balances start from the fixture's
 * STARTING_VYN and can be compared exactly. Tests perform an action, often repeat it, and then
 * read the balance, the owned items or the nickname back from the service. The nested fixture
 * gives the service a public key whose private half signs the test receipts, and a nested HTTP
 * handler drops one answer to exercise resending.
 */
using System.Security.Cryptography;
using Tunova.Store;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.EndToEnd.Tests.Contract;

/// <summary>
/// What the shop, coupon, rename and store clients send, the service accepts, and what it answers, they read: each
/// checked by reading back what the service keeps.
/// </summary>
public sealed class EconomyContractTests : IClassFixture<EconomyContractTests.Service>
{
    private readonly Service service;

    public EconomyContractTests(Service service)
    {
        this.service = service;
        service.Game.Use();
        service.SignInNewPlayer();
    }

    [Fact]
    public void TheShopListFillsAllFiveListsWithPacksTheStoreCanSell()
    {
        var shop = service.Read<WebApiShopItem.Response>(callback => WebApi.ShopItem(callback));

        // Indexes must run from 0 to 3 in list order; a gap or a changed order fails.
        Assert.Equal([0, 1, 2, 3], shop.VynItems.Select(pack => pack.Index));
        Assert.All(shop.VynItems, pack => Assert.StartsWith("tunova.vyn.", pack.StoreProductID));
        Assert.Contains(shop.VynItems, pack => pack.Bonus > 0);
        Assert.NotEmpty(shop.PackageItems);
        Assert.NotEmpty(shop.RenameItems);
        Assert.NotEmpty(shop.ProfileIconItems);
        // At least one package must be discounted, that is, have an original price above its
        // present one.
        Assert.Contains(shop.PackageItems, item => item.OriginalPriceVyn > item.PriceVyn);
    }

    [Fact]
    public void AStoreReceiptIsCreditedOnceAndAForgedOneRefused()
    {
        var user = WebApi.UserInfo.Value!.UserID;
        // Signed with the key whose public part the service was started with, and bound to the
        // player signed in now. The random first value keeps this receipt distinct from those of
        // other runs.
        var receipt = new StoreReceipt(Guid.NewGuid().ToString("N"), "tunova.vyn.100", user, 0).Sign(service.Key);

        var first = service.Read<WebApiStoreReceipt.Response>(callback => WebApi.StoreReceipt(callback, receipt));
        // The very same receipt is sent twice: the repeat still succeeds but credits 0, so a
        // client may resend it without being paid twice.
        var again = service.Read<WebApiStoreReceipt.Response>(callback => WebApi.StoreReceipt(callback, receipt));
        // Signed with a newly made key that the service does not know, so it is refused although
        // it names the right player and a product.
        var forged = service.Read<WebApiStoreReceipt.Response>(callback =>
            WebApi.StoreReceipt(callback, new StoreReceipt("x", "tunova.vyn.3000", user, 0).Sign(StoreReceipt.NewKey())));

        Assert.Equal((true, 100L), (first.Succeed, first.Credited));
        Assert.Equal((true, 0L), (again.Succeed, again.Credited));
        Assert.Equal((false, true), (forged.Succeed, forged.IsRefused));
        Assert.False(string.IsNullOrWhiteSpace(forged.Message));
        // 160 + 100 = 260: neither the repeat nor the forged 3000 pack has moved the balance.
        Assert.Equal(ContractService.STARTING_VYN + 100, Balance());
    }

    [Fact]
    public void ACouponIsTakenOnceAndItsNicknameSkinCanBePutOn()
    {
        var used = service.Read<WebApiUseCoupon.Response>(callback => WebApi.UseCoupon(callback, "RAINBOWNAME1"));
        // The second use by the same player must be refused with a message to show, while the skin
        // from the first use stays owned.
        var again = service.Read<WebApiUseCoupon.Response>(callback => WebApi.UseCoupon(callback, "RAINBOWNAME1"));

        Assert.True(used.IsSucceed);
        Assert.False(again.IsSucceed);
        Assert.False(string.IsNullOrWhiteSpace(again.Message));
        var skins = service.Read<WebApiNickNameSkinList.Response>(callback => WebApi.NickNameSkinList(callback)).Skins;
        Assert.Contains(skins, skin => skin.SkinID == "rainbow" && skin.IsInfinity);
        Assert.True(service.Read<WebApiChangeNickNameSkin.Response>(callback => WebApi.NickNameSkinChange(callback, "rainbow")).Success);
        // A skin that the coupon did not grant is still turned down, so the success above comes
        // from ownership.
        Assert.False(service.Read<WebApiChangeNickNameSkin.Response>(callback => WebApi.NickNameSkinChange(callback, "golden")).Success);
    }

    [Fact]
    public void AnIconBoughtWithVynIsOwnedAndPutOn()
    {
        // The cheapest icon is picked so that the starting 160 Vyn can cover it.
        var icon = service.Read<WebApiShopItem.Response>(callback => WebApi.ShopItem(callback)).ProfileIconItems.OrderBy(i => i.PriceVyn).First();

        Assert.True(service.Read<WebApiPurchaseItem.Response>(callback => WebApi.PurchaseItem(callback, icon.ItemID)).Succeed);
        // An icon already owned cannot be bought again; the balance at the end shows that the
        // second try cost nothing.
        var again = service.Read<WebApiPurchaseItem.Response>(callback => WebApi.PurchaseItem(callback, icon.ItemID));

        Assert.False(again.Succeed);
        Assert.False(string.IsNullOrWhiteSpace(again.Message));
        // The shop sells by ItemID, but the owned list and the icon change know the same icon by
        // its ItemAlias.
        Assert.Contains(service.Read<WebApiGetProfileIcon.Response>(callback => WebApi.IconList(callback)).Icons, i => i.IconID == icon.ItemAlias);
        Assert.True(service.Read<WebApiPostProfileIcon.Response>(callback => WebApi.ChangeProfileIcon(callback, icon.ItemAlias)).IsSuccess);
        Assert.Equal(ContractService.STARTING_VYN - icon.PriceVyn, Balance());
    }

    [Fact]
    public void ARenameAsksForATicketAndTakesOne()
    {
        // One letter and eight hex digits give a nine-character name that is very unlikely to be
        // taken already.
        var name = "r" + Guid.NewGuid().ToString("N")[..8];
        // Without a ticket the rename is refused; the client gets the service's error code as the
        // message.
        Assert.Equal("ERR_INVALID_PAYMENT", service.Read<WebApiSucceedResponse>(callback => WebApi.ResetNickname(callback, name)).Message);

        Assert.True(service.Read<WebApiUseCoupon.Response>(callback => WebApi.UseCoupon(callback, "RENAMEFREE01")).IsSucceed);
        Assert.True(service.Read<WebApiSucceedResponse>(callback => WebApi.ResetNickname(callback, name)).IsSucceed);

        Assert.Equal(name, service.Read<WebApiUserInfo.Response>(callback => new WebApiUserInfo(service.Runner, callback).Started()).Nickname);
        // The coupon gave one ticket and the rename used it, so the next attempt fails with the
        // same code as before the coupon.
        Assert.Equal("ERR_INVALID_PAYMENT", service.Read<WebApiSucceedResponse>(callback => WebApi.ResetNickname(callback, name + "x")).Message);
    }

    [Fact]
    public void APurchaseWhoseAnswerIsLostIsSentAgainUnderItsKeyAndChargedOnce()
    {
        // Read before the client is swapped, so that the losing handler sees as little as possible
        // besides the purchase.
        var ticket = service.Read<WebApiShopItem.Response>(callback => WebApi.ShopItem(callback)).RenameItems.First();
        // The HTTP client is static and shared with other tests, so it is kept here and put back
        // in the finally block even when an assertion fails.
        var client = WebApiTransfer.Client;
        var losing = new LosingFirstAnswer();
        WebApiTransfer.Client = new HttpClient(losing) { Timeout = Timeout.InfiniteTimeSpan };
        try
        {
            var bought = service.Read<WebApiPurchaseItem.Response>(callback => WebApi.PurchaseItem(callback, ticket.ItemID));

            Assert.True(bought.Succeed);
            // Two sends with a single distinct key: the client repeated the purchase by itself and
            // kept the key, which lets the service recognise the repeat.
            Assert.Equal(2, losing.Sent.Count);
            Assert.Single(losing.Sent.Distinct());
        }
        finally
        {
            WebApiTransfer.Client = client;
        }

        // The service applied the purchase on the first send, so a balance lower by just one price
        // shows that the resend was not charged.
        Assert.Equal(ContractService.STARTING_VYN - ticket.PriceVyn, Balance());
    }

    /// <summary>
    /// Asks the service anew with its own request, so the result does not depend on the currency
    /// value the facade keeps from sign-in.
    /// </summary>
    private long Balance() => service.Read<WebApiCurrency.Response>(callback => new WebApiCurrency(service.Runner, callback).Started()).Dia;

    /// <summary>
    /// Between the game and the service: passes every request on, but answers the first one that carries an
    /// idempotency key with a 502 after the service has applied it, as a proxy that lost the answer would.
    /// </summary>
    private sealed class LosingFirstAnswer() : DelegatingHandler(new HttpClientHandler())
    {
        /// <summary>
        /// Idempotency keys in the order their answers came back; requests without such a key are
        /// not recorded.
        /// </summary>
        public List<string> Sent { get; } = [];

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // The request is completed first, so the service has already acted on it by the time
            // the answer is thrown away.
            var answer = await base.SendAsync(request, cancellationToken);
            if (!request.Headers.TryGetValues("Idempotency-Key", out var keys))
            {
                return answer;
            }

            // Sends may overlap, so adding a key and deciding whether it was the first happen
            // under one lock; otherwise two requests could both see a count above 1 and no answer
            // would be lost.
            lock (Sent)
            {
                Sent.Add(keys.Single());
                if (Sent.Count > 1)
                {
                    return answer;
                }
            }

            // The real answer is replaced, not returned, so its resources are released here.
            answer.Dispose();
            return new HttpResponseMessage(System.Net.HttpStatusCode.BadGateway);
        }
    }

    public sealed class Service : ContractService
    {
        /// <summary>
        /// Made when the fixture is constructed, so it exists before InitializeAsync asks for the
        /// settings; the tests sign with this same key.
        /// </summary>
        public ECDsa Key { get; } = StoreReceipt.NewKey();

        protected override Dictionary<string, string?> Settings()
        {
            // Starts from the base settings, so the starting Vyn that the balance checks count
            // from stays in force, and adds only the public half of the key.
            var settings = base.Settings();
            settings["Tunova:StorePublicKey"] = StoreReceipt.PublicKeyText(Key);
            return settings;
        }
    }
}
