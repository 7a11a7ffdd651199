/*
 * Sells one track per request to the signed-in player. BuyAsync settles everything that needs no
 * write first: the form, the idempotency key, and the track with its price. The rest runs in the
 * callback given to Idempotency.RunAsync, where ownership is checked, ItemLedger takes the Vyn and
 * the purchase row is added, in that order.
 */
using System.Security.Claims;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Tunova.Server.Auth;
using Tunova.Server.Http;
using Tunova.Server.OpenApi;
using Tunova.Server.Storage;

namespace Tunova.Server.Shop;

/// <summary>Buying a track with Vyn.</summary>
public static class PaymentApi
{
    /// <summary>
    /// The item shop answers with this state too, under its own message, so a change here reaches
    /// both kinds of purchase.
    /// </summary>
    public const string STATE_NOT_ENOUGH = "ERR_PURCHASE_NOT_ENOUGH_ITEM";
    public const string MESSAGE_NOT_ENOUGH = "You do not have enough Vyn for this track.";

    /// <summary>A refused purchase: the message shown and the state the client tests.</summary>
    public sealed record RefusalBody(string Message, string State);

    /// <summary>
    /// Price is what this request charged, so 0 for a track owned already; Dia is the balance
    /// afterwards.
    /// </summary>
    public sealed record PurchaseBody(long ProductId, int Price, long Dia);

    public static void MapPayments(this IEndpointRouteBuilder app)
    {
        app.MapPost("api/v2/payment", BuyAsync).WithForm(FormFields.Whole("product_id")).RequireAuthorization();
    }

    /// <summary>
    /// The purchase row and the debit are one write behind the player's row: a track owned already costs nothing
    /// again, and the debit is one conditional update (balance checked in its WHERE), so concurrent purchases can
    /// never overdraw.
    /// </summary>
    private static async Task<Results<ContentHttpResult, BadRequest<MessageBody>, NotFound<MessageBody>>> BuyAsync(
        HttpRequest request, ClaimsPrincipal user, TunovaDb db, Writer writer, TimeProvider time, IOptions<JsonOptions> json,
        Metrics.TunovaMetrics metrics, CancellationToken cancellationToken)
    {
        var form = await FormReader.ReadAsync(request, cancellationToken);
        var productId = form.Int("product_id", 1, int.MaxValue);
        // productId may be used only after this check, since a missing or out-of-range value is
        // reported through form.Error.
        if (form.Error != null) return ApiResults.Bad(form.Error);
        var (key, refusal) = Idempotency.Read(request);
        if (key == null) return ApiResults.Bad(refusal!);
        var product = await db.Products.AsNoTracking().Where(p => p.Id == productId).Select(p => new { p.Price, p.PriceSale }).FirstOrDefaultAsync(cancellationToken);
        if (product == null) return ApiResults.NotFound("There is no such track.");

        var userId = user.UserId();
        // A sale price counts only when it is lower: 100 with a sale price of 80 costs 80, while
        // 100 with 120 or with none costs 100.
        var price = Math.Min(product.Price, product.PriceSale ?? product.Price);
        var now = time.NowMs();
        return await Idempotency.RunAsync(writer, db, userId, key, $"track {productId}", now, json.Value.SerializerOptions, async write =>
        {
            var owned = await write.QueryAsync($"""
                SELECT 1 FROM "Purchases" WHERE "UserId" = {userId} AND "ProductId" = {productId}
                """, _ => true);
            if (owned.Count > 0) return Idempotency.Answer.Ok(new PurchaseBody(productId, 0, await ItemLedger.BalanceAsync(write, userId)));
            // Only null means refused. A balance of 0 still matches, so a player who spends their
            // last Vyn gets the track.
            if (await ItemLedger.DebitAsync(write, userId, price) is not { } balance)
                return Idempotency.Answer.Bad(new RefusalBody(MESSAGE_NOT_ENOUGH, STATE_NOT_ENOUGH));
            await write.ExecuteAsync($"""
                INSERT INTO "Purchases" ("UserId", "ProductId", "Price", "PurchasedAt") VALUES ({userId}, {productId}, {price}, {now})
                """);
            // Reached only by a new purchase; the returns above leave both counters untouched.
            metrics.Purchases.Add(1, Metrics.TunovaMetrics.Kind(Metrics.TunovaMetrics.KIND_TRACK));
            metrics.VynSpent.Add(price);
            return Idempotency.Answer.Ok(new PurchaseBody(productId, price, balance));
        }, cancellationToken);
    }
}
