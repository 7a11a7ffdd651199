using System.Security.Claims;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Tunova.Server.Auth;
using Tunova.Server.Http;
using Tunova.Server.Import;
using Tunova.Server.Storage;
using Tunova.Server.Users;

namespace Tunova.Server.Shop;

/// <summary>The item shop: its list, the items' pictures and buying an item with Vyn.</summary>
public static class ItemsApi
{
    public const string MESSAGE_NOT_ENOUGH = "You do not have enough Vyn for this item.";
    public const string MESSAGE_OWNED = "You already own this item.";
    public const string MESSAGE_STORE_ONLY = "Vyn packs are bought through the store.";
    public const string STATE_OWNED = "ERR_PURCHASE_ALREADY_OWNED";

    /// <summary>
    /// One shop item in the form the game reads: "purchasable" is false for what the player owns for good;
    /// "expired_after" counts the seconds left of what the player holds of it (premium time, a timed skin), else 0;
    /// "amount", "bonus" and "store_product_id" describe a Vyn pack.
    /// </summary>
    public sealed record ItemBody(
        long ItemId, long Category, string Title, string Description, string ItemType, string Alias, string ItemImageUrl,
        long NumberOfItems, long PriceVyn, long? OriginalPriceVyn, long ExpiredAfter, bool Purchasable,
        long Amount, long Bonus, string StoreProductId);

    public sealed record ItemPurchaseBody(long ItemId, long Price, long Dia);

    public static void MapItems(this IEndpointRouteBuilder app)
    {
        app.MapGet("api/item", ListAsync).RequireAuthorization();
        app.MapPost("api/item/{id}", BuyAsync).RequireAuthorization();
        // Pictures are fetched like every other file: without the access token.
        app.MapGet("api/item/{id}/image", (string id) =>
            Ids.TryParse(id, out var itemId) && ShopItem.Find(itemId) is { } item
                ? Results.File(PlaceholderPicture.Png(item.Colour), "image/png")
                : ApiResults.NotFound("There is no such item."));
    }

    private static async Task<Ok<List<ItemBody>>> ListAsync(
        ClaimsPrincipal principal, TunovaDb db, ItemLedger ledger, PublicUrls urls, TimeProvider time, CancellationToken cancellationToken)
    {
        var user = await UsersApi.LoadAsync(db, principal, cancellationToken);
        var now = time.NowMs();
        var skins = await Skins.OwnedBy(db, user.Id, now).ToDictionaryAsync(s => s.SkinId, s => s.ExpiresAt, cancellationToken);
        var owned = await db.OwnedItems.Where(o => o.UserId == user.Id && (o.ExpiresAt == null || o.ExpiresAt > now))
            .ToDictionaryAsync(o => (o.Kind, o.Alias), o => o.ExpiresAt, cancellationToken);
        bool ForGood(ShopItem item) => item.Type switch
        {
            ShopItem.TYPE_AD_SKIP => user.HasAdSkip,
            ShopItem.TYPE_SKIN => skins.TryGetValue(item.Alias, out var end) && end is null,
            ShopItem.TYPE_ICON or ShopItem.TYPE_NICKNAME_SKIN => owned.TryGetValue((ItemLedger.KindOf(item), item.Alias), out var end) && end is null,
            _ => false,
        };
        return TypedResults.Ok(ShopCatalogue.All.Select(item => new ItemBody(
            item.Id, item.Category, item.Title, item.Description, item.Type, item.Alias, urls.Base + $"api/item/{item.Id}/image",
            item.Count, item.PriceVyn, item.OriginalPriceVyn, ledger.SecondsLeft(item, user, skins, owned), !ForGood(item),
            item.Category == ShopItem.CATEGORY_VYN ? item.Count : 0, item.Bonus, item.StoreProductId)).ToList());
    }

    /// <summary>
    /// The ownership check, the debit and the grant are one write that first takes the player's row, so that
    /// concurrent purchases of one player queue: each sees what the one before it granted and spent. The debit is one
    /// conditional update (the balance checked in its WHERE) and its rows affected decide; the answer is kept under
    /// the request's idempotency key.
    /// </summary>
    private static async Task<Results<ContentHttpResult, BadRequest<MessageBody>, NotFound<MessageBody>>> BuyAsync(
        string id, HttpRequest request, ClaimsPrincipal principal, TunovaDb db, Writer writer, TimeProvider time,
        IOptions<JsonOptions> json, Metrics.TunovaMetrics metrics, CancellationToken cancellationToken)
    {
        if (!Ids.TryParse(id, out var itemId)) return ApiResults.Bad(Ids.MESSAGE_BAD_ID);
        if (ShopItem.Find(itemId) is not { } item) return ApiResults.NotFound("There is no such item.");
        if (item.Category == ShopItem.CATEGORY_VYN) return ApiResults.Bad(MESSAGE_STORE_ONLY);
        var (key, refusal) = Idempotency.Read(request);
        if (key == null) return ApiResults.Bad(refusal!);
        var userId = principal.UserId();
        var now = time.NowMs();

        return await Idempotency.RunAsync(writer, db, userId, key, $"item {item.Id}", now, json.Value.SerializerOptions, async write =>
        {
            if (await ItemLedger.OwnsForGoodAsync(write, userId, item))
                return Idempotency.Answer.Bad(new PaymentApi.RefusalBody(MESSAGE_OWNED, STATE_OWNED));
            if (await ItemLedger.DebitAsync(write, userId, item.PriceVyn) is not { } balance)
                return Idempotency.Answer.Bad(new PaymentApi.RefusalBody(MESSAGE_NOT_ENOUGH, PaymentApi.STATE_NOT_ENOUGH));
            await ItemLedger.GrantAsync(write, userId, item, now);
            metrics.Purchases.Add(1, Metrics.TunovaMetrics.Kind(item.Type));
            metrics.VynSpent.Add(item.PriceVyn);
            return Idempotency.Answer.Ok(new ItemPurchaseBody(item.Id, item.PriceVyn, balance));
        }, cancellationToken);
    }
}
