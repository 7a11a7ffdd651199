/*
 * Exercises likes, follows and purchases as a newly signed-in player and confirms each change with
 * a fresh read from the service. The constructor runs before each test, so balances can be
 * compared with the starting amount and lists with exact contents, while the service itself is
 * shared by the whole class. Actions and reads go through the fixture, which waits for their
 * answers; a currency refresh has no callback here and is followed by running until idle.
 */
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.EndToEnd.Tests.Contract;

/// <summary>Likes, follows, track purchases and the shop list, each checked by reading back what the service keeps.</summary>
public sealed class ShopAndSocialContractTests : IClassFixture<ContractService>
{
    private readonly ContractService service;

    /// <summary>
    /// xUnit builds the class anew for each test, so each gets its own player. Use comes first
    /// because the sign-in goes through the facade, which must already point at this fixture's
    /// service.
    /// </summary>
    public ShopAndSocialContractTests(ContractService service)
    {
        this.service = service;
        service.Game.Use();
        service.SignInNewPlayer();
    }

    [Fact]
    public void LikeOnAndOffShowInTheTrackAndTheLikedList()
    {
        var track = Tracks()[0];

        service.CallAccepted(callback => WebApi.LikeOn(callback, track.ID));
        Assert.True(Detail(track.ID).IsFavorite);
        // The whole list is compared, which works because a new player has no earlier likes.
        Assert.Equal([track.ID], Mine(ProductMyType.FAVORITE));

        service.CallAccepted(callback => WebApi.LikeOff(callback, track.ID));
        Assert.False(Detail(track.ID).IsFavorite);
        Assert.Empty(Mine(ProductMyType.FAVORITE));
    }

    [Fact]
    public void SubscribeOnAndOffShowInTheArtist()
    {
        // Read before following, as the baseline for the counts: with 10 followers the test
        // expects 11 after following and 10 again after leaving.
        var artist = service.Read<WebApiArtists.Response>(callback => WebApi.Artists(callback)).Artists[0];

        service.CallAccepted(callback => WebApi.SubscribeOn(callback, artist.ID));
        var followed = service.Read<WebApiArtist.Response>(callback => WebApi.ArtistInfo(callback, artist.ID)).Artist;
        Assert.True(followed.IsSubscribed);
        Assert.Equal(artist.Subscribes + 1, followed.Subscribes);

        service.CallAccepted(callback => WebApi.SubscribeOff(callback, artist.ID));
        var left = service.Read<WebApiArtist.Response>(callback => WebApi.ArtistInfo(callback, artist.ID)).Artist;
        Assert.False(left.IsSubscribed);
        Assert.Equal(artist.Subscribes, left.Subscribes);
    }

    [Fact]
    public void PurchaseSucceedsWithEnoughVynAndIsRefusedWithTooLittle()
    {
        // The cost is the lower of the two prices when a sale price is set, else the full price:
        // 100 with a sale price of 70 costs 70, and 100 with a sale price of 0 costs 100. Free
        // tracks are dropped, and the ascending order puts the cheapest first.
        var priced = Tracks().Where(t => t.Price > 0).Select(t => (Track: t, Cost: t.PriceSale > 0 ? Math.Min(t.Price, t.PriceSale) : t.Price))
            .OrderBy(t => t.Cost).ToList();
        var (cheap, cost) = priced[0];
        // A precondition on the catalogue: the cheapest priced track must be affordable from the
        // starting balance, or the purchase below proves nothing.
        Assert.InRange(cost, 1, ContractService.STARTING_VYN);

        var bought = service.Read<WebApiPaymentResponse>(callback => WebApi.BuyProduct(callback, cheap.ID));
        Assert.True(bought.Succeed);
        WebApi.RefreshCurrency();
        service.Runner.RunUntil(() => service.Runner.IsIdle);
        var balance = WebApi.Currency.Value!.Dia;
        Assert.Equal(ContractService.STARTING_VYN - cost, balance);
        Assert.True(Detail(cheap.ID).IsPurchased);
        Assert.Equal([cheap.ID], Mine(ProductMyType.PURCHASED));

        // Measured against what is left after the purchase, and strictly above it, since a track
        // costing exactly the balance could still be bought. First throws if the catalogue has no
        // such track.
        var (dear, _) = priced.First(t => t.Cost > balance);
        var refused = service.Read<WebApiPaymentResponse>(callback => WebApi.BuyProduct(callback, dear.ID));
        Assert.False(refused.Succeed);
        Assert.Equal("ERR_PURCHASE_NOT_ENOUGH_ITEM", refused.State);
        Assert.False(string.IsNullOrWhiteSpace(refused.Message));
        // A refusal must leave nothing behind: the track stays unowned and, after a refresh, the
        // balance is the same as before the attempt.
        Assert.False(Detail(dear.ID).IsPurchased);
        WebApi.RefreshCurrency();
        service.Runner.RunUntil(() => service.Runner.IsIdle);
        Assert.Equal(balance, WebApi.Currency.Value!.Dia);
    }

    [Fact]
    public void ShopListIsReadAtTheClientsAddressAndItsSkinsAreBoughtWithVyn()
    {
        var shop = service.Read<WebApiShopItem.Response>(callback => WebApi.ShopItem(callback));
        var items = shop.PackageItems.Concat(shop.RenameItems).Concat(shop.SkinItems).Concat(shop.ProfileIconItems).ToList();
        Assert.NotEmpty(shop.SkinItems);
        Assert.All(items, item => Assert.True(item.ItemID > 0 && item.PriceVyn > 0 && item.Title.Length > 0 && item.Purchaseble));
        // IDs must be unique across the four lists together, because a purchase names its item by
        // ID alone.
        Assert.Equal(items.Count, items.Select(item => item.ItemID).Distinct().Count());
        foreach (var item in shop.SkinItems)
        {
            service.Read<WebApiTextureResponse>(callback => WebApi.GetTexturefromUrl(callback, item.ItemImageUrl));
        }

        var skin = shop.SkinItems.OrderBy(item => item.PriceVyn).First();
        Assert.InRange(skin.PriceVyn, 1, ContractService.STARTING_VYN);
        var bought = service.Read<WebApiPurchaseItem.Response>(callback => WebApi.PurchaseItem(callback, skin.ItemID));
        Assert.True(bought.Succeed);
        // The skin list is matched by the shop item's alias, not by the item ID that was used to
        // buy it.
        var owned = service.Read<WebApiSkinList.Response>(callback => WebApi.SkinList(callback)).Skins.Select(s => s.SkinID);
        Assert.Contains(skin.ItemAlias, owned);
        var after = service.Read<WebApiShopItem.Response>(callback => WebApi.ShopItem(callback)).SkinItems;
        // A skin owned for good is no longer for sale; a timed one stays on sale and shows the time left.
        var listed = after.Single(item => item.ItemID == skin.ItemID);
        // Single has already required that the bought skin is still listed exactly once; here
        // either of the two states is accepted.
        Assert.True(!listed.Purchaseble || listed.ExpiredAfter > 0);

        WebApi.RefreshCurrency();
        service.Runner.RunUntil(() => service.Runner.IsIdle);
        var balance = WebApi.Currency.Value!.Dia;
        Assert.Equal(ContractService.STARTING_VYN - skin.PriceVyn, balance);
        // Chosen from the list read after the purchase and only among items still on sale, so that
        // the price is the reason for the refusal.
        var dear = after.First(item => item.Purchaseble && item.PriceVyn > balance);
        var refused = service.Read<WebApiPurchaseItem.Response>(callback => WebApi.PurchaseItem(callback, dear.ItemID));
        Assert.False(refused.Succeed);
        Assert.Equal("ERR_PURCHASE_NOT_ENOUGH_ITEM", refused.State);
        Assert.False(string.IsNullOrWhiteSpace(refused.Message));
        WebApi.RefreshCurrency();
        service.Runner.RunUntil(() => service.Runner.IsIdle);
        Assert.Equal(balance, WebApi.Currency.Value!.Dia);
    }

    private IReadOnlyList<ProductInfo> Tracks() => service.Read<WebApiNewTracks.Response>(callback => WebApi.NewTracks(callback, true)).Tracks;

    /// <summary>
    /// Asks the service on each call, so a check made after an action sees the new state and not an
    /// earlier answer.
    /// </summary>
    private ProductInfoDetail Detail(long id) => service.Read<WebApiProductInfo.Response>(callback => WebApi.ProductInfo(callback, id)).Product;

    /// <summary>
    /// This request is built directly, with its callback given before it starts. Started returns
    /// the request itself, so the lambda can hand it to Read.
    /// </summary>
    private List<long> Mine(ProductMyType type) =>
        service.Read<WebApiProductsMy.Response>(callback => new WebApiProductsMy(service.Runner, callback, type).Started()).Products.Select(t => t.ID).ToList();
}
