using System.Security.Claims;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;
using Tunova.Server.Auth;
using Tunova.Server.Http;
using Tunova.Server.Storage;

namespace Tunova.Server.Users;

/// <summary>
/// The player's nickname skins and profile icons: what they own and which one they show. Every player owns the
/// default of each; the one in use is owned too.
/// </summary>
public static class CosmeticsApi
{
    public const string DEFAULT = "default";
    public const int MAX_NAME = 64;

    /// <summary>A profile icon the player owns; "remain_time" is null for one owned for good.</summary>
    public sealed record IconBody(string IconId, long? RemainTime);

    /// <summary>The answer of a change: "success", or "fail" with the reason.</summary>
    public sealed record ChangeBody(string Status, string? Message = null);

    public static void MapCosmetics(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("api/user").RequireAuthorization();
        group.MapGet("nickname-skin", async (ClaimsPrincipal principal, TunovaDb db, CancellationToken ct) =>
            TypedResults.Ok(Owned((await UsersApi.LoadAsync(db, principal, ct)).NicknameSkin).Select(id => new SkinBody(id, null)).ToList()));
        group.MapPost("nickname-skin", (HttpRequest request, ClaimsPrincipal principal, TunovaDb db, CancellationToken ct) =>
            ChangeAsync(request, "skin_name", principal, db, user => user.NicknameSkin, (user, id) => user.NicknameSkin = id == DEFAULT ? "" : id, ct));
        group.MapGet("profile-icon", async (ClaimsPrincipal principal, TunovaDb db, CancellationToken ct) =>
            TypedResults.Ok(Owned((await UsersApi.LoadAsync(db, principal, ct)).ProfileIcon).Select(id => new IconBody(id, null)).ToList()));
        group.MapPost("profile-icon", (HttpRequest request, ClaimsPrincipal principal, TunovaDb db, CancellationToken ct) =>
            ChangeAsync(request, "icon_name", principal, db, user => user.ProfileIcon, (user, id) => user.ProfileIcon = id, ct));
    }

    /// <summary>The default, then the one in use when it is another ("" is no nickname skin, shown as the default).</summary>
    private static IEnumerable<string> Owned(string current) =>
        current.Length == 0 || current == DEFAULT ? [DEFAULT] : [DEFAULT, current];

    private static async Task<Results<Ok<ChangeBody>, BadRequest<ChangeBody>>> ChangeAsync(
        HttpRequest request, string field, ClaimsPrincipal principal, TunovaDb db,
        Func<Storage.Entities.User, string> current, Action<Storage.Entities.User, string> set, CancellationToken cancellationToken)
    {
        var form = await FormReader.ReadAsync(request, cancellationToken);
        var id = form.Text(field, MAX_NAME).ToLowerInvariant();
        if (form.Error != null) return TypedResults.BadRequest(new ChangeBody("fail", form.Error));
        var userId = principal.UserId();
        var user = await db.Users.FirstAsync(u => u.Id == userId, cancellationToken);
        if (!Owned(current(user)).Contains(id)) return TypedResults.BadRequest(new ChangeBody("fail", "You do not own this."));
        set(user, id);
        await db.SaveChangesAsync(cancellationToken);
        return TypedResults.Ok(new ChangeBody("success"));
    }
}
