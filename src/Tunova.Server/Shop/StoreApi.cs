using System.Security.Claims;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;
using Tunova.Server.Auth;
using Tunova.Server.Http;
using Tunova.Server.Storage;
using Tunova.Store;

namespace Tunova.Server.Shop;

/// <summary>Crediting a Vyn pack bought with money in the store, against the store's signed receipt.</summary>
public static class StoreApi
{
    public const string MESSAGE_FORGED = "This receipt is not valid.";
    public const string MESSAGE_OTHER_ACCOUNT = "This receipt belongs to another account.";
    /// <summary>Longest receipt and product ID kept.</summary>
    public const int MAX_ID = 64;

    public const string MESSAGE_UNKNOWN_PRODUCT = "The store sold something this shop does not know.";

    /// <summary>The receipt's pack: Vyn credited by this request (0 when the receipt was credited before) and the balance.</summary>
    public sealed record CreditBody(string ReceiptId, long ItemId, long Credited, long Dia);

    public static void MapStore(this IEndpointRouteBuilder app) => app.MapPost("api/payment/store", CreditAsync).RequireAuthorization();

    /// <summary>
    /// The receipt's ID is recorded by one insert that does nothing when it was recorded before; only its row credits,
    /// in the same transaction, so a receipt sent any number of times, at once or later, credits once.
    /// </summary>
    private static async Task<Results<Ok<CreditBody>, BadRequest<MessageBody>>> CreditAsync(
        HttpRequest request, ClaimsPrincipal principal, TunovaDb db, ItemLedger ledger, ReceiptKey key, TimeProvider time,
        Metrics.TunovaMetrics metrics, CancellationToken cancellationToken)
    {
        var form = await FormReader.ReadAsync(request, cancellationToken);
        var text = form.Text("receipt", StoreReceipt.MAX_TEXT);
        if (form.Error != null) return ApiResults.Bad(form.Error);
        if (StoreReceipt.Verify(text, key.Value) is not { ReceiptId.Length: <= MAX_ID, ProductId.Length: <= MAX_ID } receipt) return ApiResults.Bad(MESSAGE_FORGED);
        var userId = principal.UserId();
        if (receipt.UserId != userId) return ApiResults.Bad(MESSAGE_OTHER_ACCOUNT);
        if (ShopItem.FindPack(receipt.ProductId) is not { } pack) return ApiResults.Bad(MESSAGE_UNKNOWN_PRODUCT);

        var now = time.NowMs();
        var vyn = pack.PackVyn;
        await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken);
        await ledger.LockPlayerAsync(userId, cancellationToken);
        var recorded = await db.Database.ExecuteSqlAsync($"""
            INSERT INTO "StoreReceiptUses" ("ReceiptId", "UserId", "ProductId", "Vyn", "CreditedAt")
            VALUES ({receipt.ReceiptId}, {userId}, {receipt.ProductId}, {vyn}, {now})
            ON CONFLICT ("ReceiptId") DO NOTHING
            """, cancellationToken);
        if (recorded == 1) await ledger.GrantAsync(userId, pack, cancellationToken);
        await transaction.CommitAsync(cancellationToken);
        if (recorded == 1) metrics.Purchases.Add(1, Metrics.TunovaMetrics.Kind(pack.Type));
        return TypedResults.Ok(new CreditBody(receipt.ReceiptId, pack.Id, recorded == 1 ? vyn : 0, await PaymentApi.BalanceAsync(db, userId, cancellationToken)));
    }
}
