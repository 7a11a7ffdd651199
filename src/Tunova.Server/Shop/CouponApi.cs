using System.Security.Claims;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.Extensions.Options;
using Tunova.Server.Auth;
using Tunova.Server.Http;
using Tunova.Server.OpenApi;
using Tunova.Server.Storage;

namespace Tunova.Server.Shop;

/// <summary>Redeeming a coupon code: what it grants, once per account.</summary>
public static class CouponApi
{
    public const string MESSAGE_INVALID = "This coupon code is not valid.";
    public const string MESSAGE_USED = "You have already used this coupon.";
    public const string MESSAGE_OWNED = "You already own what this coupon gives, so it was not used. Keep it for another account.";

    /// <summary>The success message, naming what the coupon gave ("You received 500 Vyn.").</summary>
    public static string MessageGranted(string granted) => $"You received {granted}.";
    public const int MAX_CODE = 64;

    /// <summary>A redeemed coupon: what it granted and the balance after it.</summary>
    public sealed record CouponBody(string Message, string Granted, long Dia);

    public static void MapCoupons(this IEndpointRouteBuilder app) => app.MapPost("api/coupon", RedeemAsync).WithForm(FormFields.Text("coupon_code")).RequireAuthorization();

    /// <summary>
    /// The use is recorded by one insert that does nothing when the account used the code before; only its row
    /// grants, in the same write, which takes the player's row first like every purchase. A grant the player holds
    /// for good would give nothing, so such a coupon is refused and stays unused.
    /// </summary>
    private static async Task<Results<ContentHttpResult, BadRequest<MessageBody>>> RedeemAsync(
        HttpRequest request, ClaimsPrincipal principal, TunovaDb db, Writer writer, TimeProvider time, IOptions<JsonOptions> json,
        CancellationToken cancellationToken)
    {
        var form = await FormReader.ReadAsync(request, cancellationToken);
        var typed = form.Text("coupon_code", MAX_CODE);
        if (form.Error != null) return ApiResults.Bad(form.Error);
        if (CouponCatalogue.Find(typed) is not { } coupon) return ApiResults.Bad(MESSAGE_INVALID);
        var (key, refusal) = Idempotency.Read(request);
        if (key == null) return ApiResults.Bad(refusal!);

        var userId = principal.UserId();
        var now = time.NowMs();
        return await Idempotency.RunAsync(writer, db, userId, key, $"coupon {coupon.Code}", now, json.Value.SerializerOptions, async write =>
        {
            // Used before reads truer than owned: the coupon is what gave the player the item.
            var used = await write.QueryAsync($"""
                SELECT 1 FROM "CouponUses" WHERE "UserId" = {userId} AND "Code" = {coupon.Code}
                """, r => r.GetInt32(0));
            if (used.Count > 0) return Idempotency.Answer.Bad(new MessageBody(MESSAGE_USED));
            if (await ItemLedger.OwnsForGoodAsync(write, userId, coupon.Grant)) return Idempotency.Answer.Bad(new MessageBody(MESSAGE_OWNED));
            var recorded = await write.ExecuteAsync($"""
                INSERT INTO "CouponUses" ("UserId", "Code", "UsedAt") VALUES ({userId}, {coupon.Code}, {now})
                ON CONFLICT ("UserId", "Code") DO NOTHING
                """);
            if (recorded == 0) return Idempotency.Answer.Bad(new MessageBody(MESSAGE_USED));
            await ItemLedger.GrantAsync(write, userId, coupon.Grant, now);
            return Idempotency.Answer.Ok(new CouponBody(MessageGranted(coupon.Grant.Title), coupon.Grant.Title, await ItemLedger.BalanceAsync(write, userId)));
        }, cancellationToken);
    }
}
