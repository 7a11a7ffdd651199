/*
 * Serves the routes under api/user that list and change a signed-in player's nickname skin and
 * profile icon. Both kinds share OwnedAsync, which builds the list of what the player may show,
 * and ChangeAsync, which accepts a posted id only if it is on that list and then saves it through
 * Writer. The routes differ only in the kind, the form field, the body they return and the UPDATE
 * they pass in.
 */
using System.Security.Claims;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;
using Tunova.Server.Auth;
using Tunova.Server.Http;
using Tunova.Server.OpenApi;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;

namespace Tunova.Server.Users;

/// <summary>
/// The player's nickname skins and profile icons: what they own (the default, then what the shop, coupons and rewards
/// gave, until its time runs out) and which one they show.
/// </summary>
public static class CosmeticsApi
{
    /// <summary>
    /// Posted ids are lowercased before they are compared with this, so it must stay lower case.
    /// </summary>
    public const string DEFAULT = "default";
    /// <summary>
    /// Equals the length of the Alias column in TunovaDb.
    /// </summary>
    public const int MAX_NAME = 64;
    public const string MESSAGE_NOT_OWNED = "You do not own this.";

    /// <summary>A profile icon the player owns; "remain_time" is null for one owned for good.</summary>
    public sealed record IconBody(string IconId, long? RemainTime);

    /// <summary>The answer of a change: "success", or "fail" with the reason.</summary>
    public sealed record ChangeBody(string Status, string? Message = null);

    public static void MapCosmetics(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("api/user").RequireAuthorization();
        group.MapGet("nickname-skin", async (ClaimsPrincipal principal, TunovaDb db, TimeProvider time, CancellationToken ct) =>
            TypedResults.Ok((await OwnedAsync(db, principal.UserId(), OwnedItem.KIND_NICKNAME_SKIN, time, ct)).Select(o => new SkinBody(o.Id, o.RemainTime)).ToList()));
        // The default skin is not stored under its id, while the icon route stores the id
        // unchanged, so code reading the two columns cannot treat them alike.
        group.MapPost("nickname-skin", (HttpRequest request, ClaimsPrincipal principal, TunovaDb db, Writer writer, TimeProvider time, CancellationToken ct) =>
            ChangeAsync(request, "skin_name", OwnedItem.KIND_NICKNAME_SKIN, principal, db, writer, time,
                (write, userId, id) => write.ExecuteAsync($"""UPDATE "Users" SET "NicknameSkin" = {(id == DEFAULT ? "" : id)} WHERE "Id" = {userId}"""), ct))
            .WithForm(FormFields.Text("skin_name"));
        group.MapGet("profile-icon", async (ClaimsPrincipal principal, TunovaDb db, TimeProvider time, CancellationToken ct) =>
            TypedResults.Ok((await OwnedAsync(db, principal.UserId(), OwnedItem.KIND_ICON, time, ct)).Select(o => new IconBody(o.Id, o.RemainTime)).ToList()));
        group.MapPost("profile-icon", (HttpRequest request, ClaimsPrincipal principal, TunovaDb db, Writer writer, TimeProvider time, CancellationToken ct) =>
            ChangeAsync(request, "icon_name", OwnedItem.KIND_ICON, principal, db, writer, time,
                (write, userId, id) => write.ExecuteAsync($"""UPDATE "Users" SET "ProfileIcon" = {id} WHERE "Id" = {userId}"""), ct))
            .WithForm(FormFields.Text("icon_name"));
    }

    /// <summary>The default first, then the owned ones not yet run out, by key; "remain_time" in whole seconds.</summary>
    private static async Task<List<(string Id, long? RemainTime)>> OwnedAsync(TunovaDb db, long userId, string kind, TimeProvider time, CancellationToken cancellationToken)
    {
        // An item that ends exactly now has run out: at 1000, an end of 1000 is left out and 1001
        // is kept. A null end never runs out.
        var now = time.NowMs();
        var owned = await db.OwnedItems.Where(o => o.UserId == userId && o.Kind == kind && (o.ExpiresAt == null || o.ExpiresAt > now))
            .OrderBy(o => o.Alias).Select(o => new { o.Alias, o.ExpiresAt }).ToListAsync(cancellationToken);
        // The default needs no row, so the list is never empty and a player can always go back to
        // it.
        var list = new List<(string, long?)> { (DEFAULT, null) };
        // A stored row named like the default is skipped, so that it is neither listed twice nor
        // given an end.
        list.AddRange(owned.Where(o => o.Alias != DEFAULT).Select(o => (o.Alias, o.ExpiresAt is { } end ? (long?)time.SecondsUntil(end) : null)));
        return list;
    }

    private static async Task<Results<Ok<ChangeBody>, BadRequest<ChangeBody>>> ChangeAsync(
        HttpRequest request, string field, string kind, ClaimsPrincipal principal, TunovaDb db, Writer writer, TimeProvider time,
        Func<SqlWrite, long, string, Task<int>> set, CancellationToken cancellationToken)
    {
        var form = await FormReader.ReadAsync(request, cancellationToken);
        // The comparison below is exact, so an alias stored with capitals would never match.
        var id = form.Text(field, MAX_NAME).ToLowerInvariant();
        if (form.Error != null) return TypedResults.BadRequest(new ChangeBody("fail", form.Error));
        var userId = principal.UserId();
        // This is the list the GET route returns, so an item that has run out is refused like one
        // never owned.
        if (!(await OwnedAsync(db, userId, kind, time, cancellationToken)).Any(o => o.Id == id))
            return TypedResults.BadRequest(new ChangeBody("fail", MESSAGE_NOT_OWNED));
        // RunAsync returns after the commit, so "success" is never sent for an unsaved change.
        // When the writer is full its exception passes through here, and WriterBusyAnswers turns
        // it into a 503.
        await writer.RunAsync(db, write => set(write, userId, id), cancellationToken);
        return TypedResults.Ok(new ChangeBody("success"));
    }
}
