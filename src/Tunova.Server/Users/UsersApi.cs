/*
 * Maps authorized HTTP routes under "api/user" and answers them from the database row of the
 * player the request's principal names. The profile, currency, property and advert reads load that
 * user through LoadAsync and shape it into a response record, while the skin list needs only the
 * id. The two changes, setting a nickname and counting a watched advert, run their SQL through
 * Writer instead of saving entities. Levels come from Progression and premium status from
 * IsPremium, so the routes that report them agree.
 */
using System.Data.Common;
using System.Security.Claims;
using System.Text.Json;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;
using Tunova.Server.Auth;
using Tunova.Server.Http;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;

namespace Tunova.Server.Users;

/// <summary>The signed-in player's own records: profile, nickname, balance, statistics, skins, advertising.</summary>
public static class UsersApi
{
    /// <summary>
    /// Answered when a nickname is stored and the requested one differs from it in any character,
    /// case included.
    /// </summary>
    public const string MESSAGE_SET_ALREADY = "Your nickname is already set; changing it needs a rename ticket.";
    /// <summary>
    /// Size limit handed to JsonBody when the nickname request is read, before any nickname rule is
    /// checked.
    /// </summary>
    private const int MAX_NICKNAME_BODY = 4096;

    public static void MapUsers(this IEndpointRouteBuilder app)
    {
        // Authorization is set on the group, so it covers each route mapped below; the handlers
        // rely on it when they take the user id from the principal.
        var group = app.MapGroup("api/user").RequireAuthorization();
        group.MapGet("me", GetMeAsync);
        group.MapPut("me", SetNicknameAsync);
        group.MapGet("currency", GetCurrencyAsync);
        group.MapGet("property", GetPropertyAsync);
        group.MapGet("skin", GetSkinsAsync);
        group.MapGet("ad", GetAdAsync);
        group.MapPost("ad", RecordAdAsync);
    }

    /// <summary>
    /// The entity is untracked: changing it and saving the context stores nothing, so changes have
    /// to go through Writer. FirstAsync throws when no row has the id.
    /// </summary>
    public static async Task<User> LoadAsync(TunovaDb db, ClaimsPrincipal principal, CancellationToken cancellationToken)
    {
        var id = principal.UserId();
        // The token was just found, so its user exists; an account is never deleted while a token points to it.
        return await db.Users.AsNoTracking().FirstAsync(u => u.Id == id, cancellationToken);
    }

    /// <summary>
    /// A null PremiumUntil compares as false, so true also guarantees a value. The end is
    /// exclusive: at that very millisecond premium is over.
    /// </summary>
    public static bool IsPremium(this User user, TimeProvider time) => user.PremiumUntil > time.NowMs();

    private static async Task<Ok<UserInfoBody>> GetMeAsync(ClaimsPrincipal principal, TunovaDb db, Progression progression, TimeProvider time, CancellationToken cancellationToken)
    {
        var user = await LoadAsync(db, principal, cancellationToken);
        var level = progression.LevelOf(user.Exp);
        // With 10 charts at level 1, 5 at level 2 and 4 at level 3, a level 2 player gets total
        // 19, unlocked 15, next 4.
        var (total, unlocked, next) = await Progression.UnlockCountsAsync(db, level, cancellationToken);
        var premium = user.IsPremium(time);
        var google = await db.LinkedProviders.AnyAsync(l => l.UserId == user.Id && l.Provider == Auth.Oidc.ProviderAccounts.GOOGLE, cancellationToken);
        // The arguments are positional, and neighbouring ones share a type, so a swap would still
        // compile. IsSuper, LoginFacebook and LoginOntology are constantly false, LoginAnony tells
        // whether a device hash is stored, and the icon fills both ProfileIcon and ProfileUrl.
        // PremiumUntil is read only when premium is true, which rules out null.
        return TypedResults.Ok(new UserInfoBody(
            user.Id, user.Nickname ?? "", false, false, google, false, user.DeviceHash != null, level, total, unlocked, next,
            premium ? time.SecondsUntil(user.PremiumUntil!.Value) : 0, user.NicknameSkin, premium, user.ProfileIcon,
            user.ProfileIcon, user.HasAdSkip));
    }

    /// <summary>Sets the first nickname. The body is read whatever its content type: the client sends none.</summary>
    private static async Task<Results<Ok<NicknameBody>, BadRequest<MessageBody>>> SetNicknameAsync(
        HttpRequest request, ClaimsPrincipal principal, TunovaDb db, Writer writer, CancellationToken cancellationToken)
    {
        var nickname = await ReadNicknameAsync(request, cancellationToken);
        if (nickname == null) return ApiResults.Bad(NicknameRules.MESSAGE_UNREADABLE);
        if (NicknameRules.Check(nickname) is { } refusal) return ApiResults.Bad(refusal);

        var id = principal.UserId();
        var key = NicknameRules.Key(nickname);
        try
        {
            // The callback returns the refusal message, or null when the player now holds the
            // name.
            var refused = await writer.RunAsync(db, async write =>
            {
                var current = (await write.QueryAsync($"""SELECT "Nickname" FROM "Users" WHERE "Id" = {id}""", r => r.IsDBNull(0) ? null : r.GetString(0))).Single();
                // Sending the stored name again succeeds without a write, so a client may repeat a
                // request whose answer it lost.
                if (current == nickname) return null;
                if (current != null) return MESSAGE_SET_ALREADY;
                // Compares the derived key, not the spelling, so two names that share a key count
                // as the same name.
                var taken = await write.QueryAsync($"""SELECT 1 FROM "Users" WHERE "NicknameKey" = {key}""", _ => true);
                if (taken.Count > 0) return NicknameRules.MESSAGE_TAKEN;
                // Name and key are written together; a key left behind would make later taken
                // checks compare against the wrong name.
                await write.ExecuteAsync($"""UPDATE "Users" SET "Nickname" = {nickname}, "NicknameKey" = {key} WHERE "Id" = {id}""");
                return (string?)null;
            }, cancellationToken);
            return refused == null ? TypedResults.Ok(new NicknameBody(nickname)) : ApiResults.Bad(refused);
        }
        catch (DbException)
        {
            // Another player took the same name between the check and the write: the unique index decided.
            return ApiResults.Bad(NicknameRules.MESSAGE_TAKEN);
        }
    }

    /// <summary>The "user_name" of a JSON body, read whatever its content type; null when the body is not such an object.</summary>
    internal static async Task<string?> ReadNicknameAsync(HttpRequest request, CancellationToken cancellationToken)
    {
        // The parsed body is disposed on return, so the text is taken out of it first.
        using var body = await JsonBody.ReadObjectAsync(request, MAX_NICKNAME_BODY, cancellationToken);
        return body == null ? null : JsonBody.Text(body.RootElement, "user_name");
    }

    private static async Task<Ok<CurrencyBody>> GetCurrencyAsync(ClaimsPrincipal principal, TunovaDb db, CancellationToken cancellationToken)
    {
        var user = await LoadAsync(db, principal, cancellationToken);
        return TypedResults.Ok(new CurrencyBody(user.Vyn, user.NicknameSkin));
    }

    private static async Task<Ok<UserPropertyBody>> GetPropertyAsync(ClaimsPrincipal principal, TunovaDb db, Progression progression, TimeProvider time, CancellationToken cancellationToken)
    {
        var user = await LoadAsync(db, principal, cancellationToken);
        // Whole 24-hour periods, not calendar days: 36 hours is 129,600,000 ms and gives 1. Null
        // when no play is recorded.
        long? days = user.LastPlayedAt is { } last ? (time.NowMs() - last) / 86_400_000 : null;
        return TypedResults.Ok(new UserPropertyBody(
            user.PlaySeconds, user.PlayCount, user.SuccessCount, user.FailCount, user.GiveUpCount, user.RetryCount,
            user.IsPremium(time) ? "premium" : "default", progression.LevelOf(user.Exp), days));
    }

    private static async Task<Ok<List<SkinBody>>> GetSkinsAsync(ClaimsPrincipal principal, TunovaDb db, TimeProvider time, CancellationToken cancellationToken)
    {
        var id = principal.UserId();
        var now = time.NowMs();
        var owned = await Skins.OwnedBy(db, id, now).OrderBy(s => s.SkinId).ToListAsync(cancellationToken);
        // The default skin needs no stored row: it comes first, with null for no end.
        var skins = new List<SkinBody> { new(Skins.DEFAULT, null) };
        // A stored row for the default skin is skipped, or it would be listed twice.
        skins.AddRange(owned.Where(s => s.SkinId != Skins.DEFAULT)
            .Select(s => new SkinBody(s.SkinId, s.ExpiresAt is { } end ? time.SecondsUntil(end) : null)));
        return TypedResults.Ok(skins);
    }

    private static async Task<Ok<AdBody>> GetAdAsync(ClaimsPrincipal principal, TunovaDb db, TimeProvider time, CancellationToken cancellationToken)
    {
        var user = await LoadAsync(db, principal, cancellationToken);
        return TypedResults.Ok(new AdBody(user.IsPremium(time) || user.HasAdSkip));
    }

    private static async Task<Ok<MessageBody>> RecordAdAsync(ClaimsPrincipal principal, TunovaDb db, Writer writer, CancellationToken cancellationToken)
    {
        var id = principal.UserId();
        // The database does the addition, so two requests at once both count; reading the number
        // first and writing it back could lose one.
        await writer.RunAsync(db, write => write.ExecuteAsync($"""UPDATE "Users" SET "AdsWatched" = "AdsWatched" + 1 WHERE "Id" = {id}"""), cancellationToken);
        return TypedResults.Ok(new MessageBody("ok"));
    }
}
