using System.Security.Claims;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.Extensions.Options;
using Tunova.Server.Auth;
using Tunova.Server.Http;
using Tunova.Server.OpenApi;
using Tunova.Server.Storage;
using Tunova.Store;

namespace Tunova.Server.Shop;

/// <summary>Crediting a Vyn pack bought with money in the store, against the store's signed receipt.</summary>
public static class StoreApi
{
    public const string MESSAGE_FORGED = "This receipt is not valid.";
    public const string MESSAGE_OTHER_ACCOUNT = "This receipt belongs to another account.";
    public const string MESSAGE_UNKNOWN_PRODUCT = "The store sold something this shop does not know.";

    /// <summary>Not a refusal: the receipt may be credited once the service is given the store's key, so the client keeps it.</summary>
    public const string MESSAGE_NO_STORE = "This service cannot credit store purchases yet; your purchase is kept and sent again later.";

    /// <summary>Longest receipt and product ID kept.</summary>
    public const int MAX_ID = 64;

    /// <summary>The receipt's pack: Vyn credited by this request (0 when the receipt was credited before) and the balance.</summary>
    public sealed record CreditBody(string ReceiptId, long ItemId, long Credited, long Dia);

    public static void MapStore(this IEndpointRouteBuilder app) => app.MapPost("api/payment/store", CreditAsync).WithForm(FormFields.Text("receipt")).RequireAuthorization();

    /// <summary>
    /// The receipt's ID is recorded by one insert that does nothing when it was recorded before; only its row credits,
    /// in the same write, so a receipt sent any number of times, at once or later, to any instance, credits once.
    /// </summary>
    private static async Task<Results<ContentHttpResult, BadRequest<MessageBody>, JsonHttpResult<MessageBody>>> CreditAsync(
        HttpRequest request, ClaimsPrincipal principal, TunovaDb db, Writer writer, ReceiptKey key, TimeProvider time,
        IOptions<JsonOptions> json, Metrics.TunovaMetrics metrics, CancellationToken cancellationToken)
    {
        var form = await FormReader.ReadAsync(request, cancellationToken);
        var text = form.Text("receipt", StoreReceipt.MAX_TEXT);
        if (form.Error != null) return ApiResults.Bad(form.Error);
        if (key.PublicKey is not { } publicKey) return ApiResults.Status(StatusCodes.Status503ServiceUnavailable, MESSAGE_NO_STORE);
        if (StoreReceipt.Verify(text, publicKey) is not { ReceiptId.Length: <= MAX_ID, ProductId.Length: <= MAX_ID } receipt) return ApiResults.Bad(MESSAGE_FORGED);
        var userId = principal.UserId();
        if (receipt.UserId != userId) return ApiResults.Bad(MESSAGE_OTHER_ACCOUNT);
        if (ShopItem.FindPack(receipt.ProductId) is not { } pack) return ApiResults.Bad(MESSAGE_UNKNOWN_PRODUCT);
        var (idempotencyKey, refusal) = Idempotency.Read(request);
        if (idempotencyKey == null) return ApiResults.Bad(refusal!);

        var now = time.NowMs();
        var vyn = pack.PackVyn;
        return await Idempotency.RunAsync(writer, db, userId, idempotencyKey, $"receipt {receipt.ReceiptId}", now, json.Value.SerializerOptions, async write =>
        {
            var recorded = await write.ExecuteAsync($"""
                INSERT INTO "StoreReceiptUses" ("ReceiptId", "UserId", "ProductId", "Vyn", "CreditedAt")
                VALUES ({receipt.ReceiptId}, {userId}, {receipt.ProductId}, {vyn}, {now})
                ON CONFLICT ("ReceiptId") DO NOTHING
                """);
            if (recorded == 1)
            {
                await ItemLedger.GrantAsync(write, userId, pack, now);
                metrics.Purchases.Add(1, Metrics.TunovaMetrics.Kind(pack.Type));
                metrics.VynGranted.Add(pack.PackVyn);
            }
            return Idempotency.Answer.Ok(new CreditBody(receipt.ReceiptId, pack.Id, recorded == 1 ? vyn : 0, await ItemLedger.BalanceAsync(write, userId)));
        }, cancellationToken);
    }
}
