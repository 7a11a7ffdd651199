using System.Security.Claims;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;
using Tunova.Server.Auth;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;

namespace Tunova.Server.Pages;

/// <summary>
/// Signs the service's web pages in without the access token in their address: the game asks "POST api/page/code"
/// for a one-time code and opens the page with "?code=…"; the page redeems it (once, within
/// <see cref="CODE_LIFETIME"/>, on any instance) for a session cookie and sends the browser on to its address
/// without the code.
/// </summary>
public static class PageSignIn
{
    public const string CODE_PATH = "api/page/code";
    public const string CODE_QUERY = "code";
    public const string COOKIE = "tunova_page";

    /// <summary>Long enough for the browser to start, short enough that an address in a history is worth nothing.</summary>
    public static readonly TimeSpan CODE_LIFETIME = TimeSpan.FromMinutes(1);

    public static readonly TimeSpan SESSION_LIFETIME = TimeSpan.FromMinutes(30);

    public sealed record PageCodeBody(string Code);

    public static void MapPageCode(this IEndpointRouteBuilder app) => app.MapPost(CODE_PATH, IssueAsync).RequireAuthorization();

    private static async Task<Ok<PageCodeBody>> IssueAsync(ClaimsPrincipal principal, TunovaDb db, TimeProvider time, CancellationToken cancellationToken)
    {
        var now = time.NowMs();
        // Expired rows go as new ones come, so the tables hold only what may still be redeemed or used.
        await db.PageCodes.Where(c => c.ExpiresAt <= now).ExecuteDeleteAsync(cancellationToken);
        await db.PageSessions.Where(s => s.ExpiresAt <= now).ExecuteDeleteAsync(cancellationToken);
        var code = Tokens.NewToken();
        db.PageCodes.Add(new PageCode { Hash = Tokens.Hash(code), UserId = principal.UserId(), ExpiresAt = now + (long)CODE_LIFETIME.TotalMilliseconds });
        await db.SaveChangesAsync(cancellationToken);
        return TypedResults.Ok(new PageCodeBody(code));
    }

    /// <summary>
    /// A page asked with a code: the code is redeemed (a valid one becomes the session cookie) and the browser is sent
    /// on to the same address without it, so that it stays in no history. Null when the address carries no code.
    /// </summary>
    public static async Task<IResult?> RedeemAsync(HttpContext context, TunovaDb db, TimeProvider time)
    {
        var request = context.Request;
        if (request.Query[CODE_QUERY].ToString() is not { Length: > 0 and <= 128 } code) return request.Query.ContainsKey(CODE_QUERY) ? Onward(request) : null;
        var now = time.NowMs();
        // One statement takes the code and reads whose it was, so that two redemptions racing on two instances
        // cannot both succeed.
        var users = await db.Database
            .SqlQuery<long>($"""DELETE FROM "PageCodes" WHERE "Hash" = {Tokens.Hash(code)} AND "ExpiresAt" > {now} RETURNING "UserId" AS "Value" """)
            .ToListAsync(context.RequestAborted);
        if (users.Count == 1)
        {
            var session = Tokens.NewToken();
            db.PageSessions.Add(new PageSession { Hash = Tokens.Hash(session), UserId = users[0], ExpiresAt = now + (long)SESSION_LIFETIME.TotalMilliseconds });
            await db.SaveChangesAsync(context.RequestAborted);
            context.Response.Cookies.Append(COOKIE, session, new CookieOptions
            {
                HttpOnly = true,
                Secure = request.IsHttps,
                SameSite = SameSiteMode.Lax,
                Path = "/",
                MaxAge = SESSION_LIFETIME,
            });
        }
        return Onward(request);
    }

    /// <summary>The nickname of the player whose session the request's cookie holds; null when signed out.</summary>
    public static async Task<string?> PlayerAsync(HttpContext context, TunovaDb db, TimeProvider time)
    {
        if (context.Request.Cookies[COOKIE] is not { Length: > 0 and <= 128 } session) return null;
        var hash = Tokens.Hash(session);
        var now = time.NowMs();
        return await db.PageSessions.Where(s => s.Hash == hash && s.ExpiresAt > now)
            .Join(db.Users, s => s.UserId, u => u.Id, (s, u) => u.Nickname ?? "")
            .FirstOrDefaultAsync(context.RequestAborted);
    }

    /// <summary>A redirect to the request's own address without the code.</summary>
    private static IResult Onward(HttpRequest request)
    {
        var query = QueryString.Create(request.Query.Where(q => q.Key != CODE_QUERY));
        return TypedResults.Redirect(request.PathBase + request.Path + query);
    }
}
