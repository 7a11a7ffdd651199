using System.Security.Claims;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;
using Tunova.Server.Auth;
using Tunova.Server.Http;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;

namespace Tunova.Server.Shop;

/// <summary>Buying a track with Vyn.</summary>
public static class PaymentApi
{
    public const string STATE_NOT_ENOUGH = "ERR_PURCHASE_NOT_ENOUGH_ITEM";
    public const string MESSAGE_NOT_ENOUGH = "You do not have enough Vyn for this track.";

    /// <summary>A refused purchase: the message shown and the state the client tests.</summary>
    public sealed record RefusalBody(string Message, string State);

    public sealed record PurchaseBody(long ProductId, int Price, long Dia);

    public static void MapPayments(this IEndpointRouteBuilder app)
    {
        app.MapPost("api/v2/payment", BuyAsync).RequireAuthorization();
    }

    /// <summary>
    /// The purchase row and the debit commit together; the debit is one conditional update (balance checked in its
    /// WHERE), so concurrent purchases can never overdraw, and the purchase key makes a re-send free.
    /// </summary>
    private static async Task<Results<Ok<PurchaseBody>, BadRequest<MessageBody>, NotFound<MessageBody>, BadRequest<RefusalBody>>> BuyAsync(
        HttpRequest request, ClaimsPrincipal user, TunovaDb db, TimeProvider time, Metrics.TunovaMetrics metrics, CancellationToken cancellationToken)
    {
        var form = await FormReader.ReadAsync(request, cancellationToken);
        var productId = form.Int("product_id", 1, int.MaxValue);
        if (form.Error != null) return ApiResults.Bad(form.Error);
        var product = await db.Products.AsNoTracking().Where(p => p.Id == productId).Select(p => new { p.Price, p.PriceSale }).FirstOrDefaultAsync(cancellationToken);
        if (product == null) return ApiResults.NotFound("There is no such track.");

        var userId = user.UserId();
        var price = Math.Min(product.Price, product.PriceSale ?? product.Price);
        if (await db.Purchases.AnyAsync(p => p.UserId == userId && p.ProductId == productId, cancellationToken))
            return TypedResults.Ok(new PurchaseBody(productId, 0, await BalanceAsync(db, userId, cancellationToken)));

        await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken);
        db.Purchases.Add(new Purchase { UserId = userId, ProductId = productId, Price = price, PurchasedAt = time.NowMs() });
        try
        {
            await db.SaveChangesAsync(cancellationToken);
        }
        catch (DbUpdateException)
        {
            // A concurrent re-send bought it first; nothing more is charged.
            await transaction.RollbackAsync(cancellationToken);
            db.ChangeTracker.Clear();
            return TypedResults.Ok(new PurchaseBody(productId, 0, await BalanceAsync(db, userId, cancellationToken)));
        }
        var debited = await db.Users.Where(u => u.Id == userId && u.Vyn >= price)
            .ExecuteUpdateAsync(s => s.SetProperty(u => u.Vyn, u => u.Vyn - price), cancellationToken);
        if (debited == 0)
        {
            await transaction.RollbackAsync(cancellationToken);
            return TypedResults.BadRequest(new RefusalBody(MESSAGE_NOT_ENOUGH, STATE_NOT_ENOUGH));
        }
        await transaction.CommitAsync(cancellationToken);
        metrics.Purchases.Add(1, Metrics.TunovaMetrics.Kind(Metrics.TunovaMetrics.KIND_TRACK));
        metrics.VynSpent.Add(price);
        return TypedResults.Ok(new PurchaseBody(productId, price, await BalanceAsync(db, userId, cancellationToken)));
    }

    internal static Task<long> BalanceAsync(TunovaDb db, long userId, CancellationToken cancellationToken) =>
        db.Users.Where(u => u.Id == userId).Select(u => u.Vyn).FirstAsync(cancellationToken);
}
