using System.Security.Claims;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;
using Tunova.Server.Auth;
using Tunova.Server.Http;
using Tunova.Server.Import;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;

namespace Tunova.Server.Shop;

/// <summary>The item shop: its list, the items' pictures and buying an item with Vyn.</summary>
public static class ItemsApi
{
    public const string MESSAGE_NOT_ENOUGH = "You do not have enough Vyn for this item.";

    /// <summary>One shop item in the form the game reads; "purchasable" is false once the player owns it.</summary>
    public sealed record ItemBody(
        long ItemId, long Category, string Title, string Description, string ItemType, string Alias, string ItemImageUrl,
        long NumberOfItems, long PriceVyn, long? OriginalPriceVyn, long ExpiredAfter, bool Purchasable);

    public sealed record ItemPurchaseBody(long ItemId, int Price, long Dia);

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

    private static async Task<Ok<List<ItemBody>>> ListAsync(ClaimsPrincipal user, TunovaDb db, PublicUrls urls, TimeProvider time, CancellationToken cancellationToken)
    {
        var owned = await OwnedSkinsAsync(db, user.UserId(), time, cancellationToken);
        return TypedResults.Ok(ShopItem.All.Select(item => new ItemBody(
            item.Id, item.Category, item.Title, item.Description, "skin", item.Alias, urls.Base + $"api/item/{item.Id}/image",
            1, item.PriceVyn, null, 0, !owned.Contains(item.Alias))).ToList());
    }

    /// <summary>
    /// The debit is one conditional update (balance checked in its WHERE) in the transaction that grants the skin, so
    /// concurrent purchases never overdraw; an item already owned is answered as bought without charging again.
    /// </summary>
    private static async Task<Results<Ok<ItemPurchaseBody>, BadRequest<MessageBody>, NotFound<MessageBody>, BadRequest<PaymentApi.RefusalBody>>> BuyAsync(
        string id, ClaimsPrincipal user, TunovaDb db, TimeProvider time, CancellationToken cancellationToken)
    {
        if (!Ids.TryParse(id, out var itemId)) return ApiResults.Bad(Ids.MESSAGE_BAD_ID);
        if (ShopItem.Find(itemId) is not { } item) return ApiResults.NotFound("There is no such item.");
        var userId = user.UserId();
        if ((await OwnedSkinsAsync(db, userId, time, cancellationToken)).Contains(item.Alias))
            return TypedResults.Ok(new ItemPurchaseBody(item.Id, 0, await PaymentApi.BalanceAsync(db, userId, cancellationToken)));

        await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken);
        var debited = await db.Users.Where(u => u.Id == userId && u.Vyn >= item.PriceVyn)
            .ExecuteUpdateAsync(s => s.SetProperty(u => u.Vyn, u => u.Vyn - item.PriceVyn), cancellationToken);
        if (debited == 0)
        {
            await transaction.RollbackAsync(cancellationToken);
            return TypedResults.BadRequest(new PaymentApi.RefusalBody(MESSAGE_NOT_ENOUGH, PaymentApi.STATE_NOT_ENOUGH));
        }
        if (await db.UserSkins.FindAsync([userId, item.Alias], cancellationToken) is { } expired) expired.ExpiresAt = null;
        else db.UserSkins.Add(new UserSkin { UserId = userId, SkinId = item.Alias });
        try
        {
            await db.SaveChangesAsync(cancellationToken);
        }
        catch (DbUpdateException)
        {
            // A concurrent re-send granted it first; its debit stands and this one is rolled back.
            await transaction.RollbackAsync(cancellationToken);
            db.ChangeTracker.Clear();
            return TypedResults.Ok(new ItemPurchaseBody(item.Id, 0, await PaymentApi.BalanceAsync(db, userId, cancellationToken)));
        }
        await transaction.CommitAsync(cancellationToken);
        return TypedResults.Ok(new ItemPurchaseBody(item.Id, item.PriceVyn, await PaymentApi.BalanceAsync(db, userId, cancellationToken)));
    }

    private static async Task<HashSet<string>> OwnedSkinsAsync(TunovaDb db, long userId, TimeProvider time, CancellationToken cancellationToken)
    {
        var now = time.NowMs();
        return (await db.UserSkins.Where(s => s.UserId == userId && (s.ExpiresAt == null || s.ExpiresAt > now)).Select(s => s.SkinId)
            .ToListAsync(cancellationToken)).ToHashSet();
    }
}
