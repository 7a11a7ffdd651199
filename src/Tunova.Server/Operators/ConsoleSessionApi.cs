/*
 * Exchanges a one-time code for a console session and ends that session again. Codes and sessions
 * are rows of one table told apart by IsCode, and both are stored only as hashes. Signing in
 * deletes the code's row, checks the role, stores a session row and sets the cookie that
 * ConsoleCookieHandler later looks up; signing out deletes the row and the cookie.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;
using Tunova.Server.Auth;
using Tunova.Server.Http;
using Tunova.Server.Storage;

namespace Tunova.Server.Operators;

/// <summary>
/// Signing in to the console: the one-time code printed by "grant-operator" is exchanged, once, for a session cookie
/// (HttpOnly, SameSite=Strict) that the page's requests carry; nothing secret ever sits in an address.
/// </summary>
public static class ConsoleSessionApi
{
    /// <summary>
    /// Used for both the stored expiry and the cookie's age, so the two run out together.
    /// </summary>
    public static readonly TimeSpan SESSION_LIFETIME = TimeSpan.FromHours(12);

    public const string MESSAGE_BAD_CODE = "This code is unknown, used or expired; run grant-operator for a new one.";

    public sealed record SignInBody(string? Code);

    public sealed record SessionBody(long UserId, long ExpiresAt);

    public static void MapConsoleSession(this IEndpointRouteBuilder app)
    {
        // Only the header filter guards these routes: a policy would shut out the people who are
        // still signing in.
        var group = app.MapGroup("console/session").AddEndpointFilter(OperatorAccess.RequireConsoleHeader);
        group.MapPost("", SignInAsync);
        group.MapPost("end", SignOutAsync);
    }

    private static async Task<Results<Ok<SessionBody>, BadRequest<MessageBody>, JsonHttpResult<MessageBody>>> SignInAsync(
        SignInBody body, HttpContext context, TunovaDb db, TimeProvider time, CancellationToken cancellationToken)
    {
        // A missing, empty or overlong code gets the same message as an unknown one.
        if (body.Code is not { Length: > 0 and <= 128 } code) return ApiResults.Bad(MESSAGE_BAD_CODE);
        var now = time.NowMs();
        var hash = Tokens.Hash(code.Trim());
        // One conditional delete uses the code up: two sign-ins with one code cannot both get a session.
        var owner = await db.OperatorSessions.Where(s => s.Hash == hash && s.IsCode && s.ExpiresAt > now).Select(s => (long?)s.UserId).FirstOrDefaultAsync(cancellationToken);
        // A delete count of 0 means another request used the code between the read above and this
        // delete, so this one is turned away.
        if (owner is not { } userId || await db.OperatorSessions.Where(s => s.Hash == hash && s.IsCode).ExecuteDeleteAsync(cancellationToken) == 0)
            return ApiResults.Bad(MESSAGE_BAD_CODE);
        // Checked after the code is used up, so a player who has lost the role cannot try the same
        // code again.
        if (!await OperatorAccess.IsOperatorAsync(db, userId, cancellationToken))
            return ApiResults.Status(StatusCodes.Status403Forbidden, OperatorAccess.MESSAGE_NOT_OPERATOR);

        var session = Tokens.NewToken();
        var expires = now + (long)SESSION_LIFETIME.TotalMilliseconds;
        // IsCode keeps its default of false, which marks the row as a session.
        db.OperatorSessions.Add(new Storage.Entities.OperatorSession { Hash = Tokens.Hash(session), UserId = userId, ExpiresAt = expires });
        await db.SaveChangesAsync(cancellationToken);
        context.Response.Cookies.Append(ConsoleCookieHandler.COOKIE, session, new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = context.Request.IsHttps,
            Path = "/",
            MaxAge = SESSION_LIFETIME,
        });
        return TypedResults.Ok(new SessionBody(userId, expires));
    }

    /// <summary>
    /// Answers 204 whether or not there was a session. Deleting the row is what ends it: a copy of
    /// the cookie kept elsewhere stops working too.
    /// </summary>
    private static async Task<NoContent> SignOutAsync(HttpContext context, TunovaDb db, CancellationToken cancellationToken)
    {
        if (context.Request.Cookies[ConsoleCookieHandler.COOKIE] is { Length: > 0 and <= 128 } session)
        {
            var hash = Tokens.Hash(session);
            await db.OperatorSessions.Where(s => s.Hash == hash && !s.IsCode).ExecuteDeleteAsync(cancellationToken);
        }
        // The path must be the one the cookie was set with, or the browser keeps it.
        context.Response.Cookies.Delete(ConsoleCookieHandler.COOKIE, new CookieOptions { Path = "/" });
        return TypedResults.NoContent();
    }
}
