using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Tunova.Server.Auth.Oidc;
using Tunova.Server.Http;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;

namespace Tunova.Server.Auth;

/// <summary>Sign-in: an anonymous device identity or a provider's ID token becomes an access token. Rate-limited per client address.</summary>
public static class AuthApi
{
    /// <summary>Access tokens an account keeps; each sign-in adds one and drops the oldest beyond these.</summary>
    public const int TOKENS_KEPT = 5;
    public const string MESSAGE_PROVIDER_UNAVAILABLE = "This sign-in method is not available here; please sign in as a guest.";

    /// <summary>The login answer: the token, or a refusal with its message and a null token.</summary>
    public sealed record LoginBody(string? Token, string? Message = null);

    public static void MapAuth(this IEndpointRouteBuilder app)
    {
        app.MapPost("api/user/login", LoginAsync);
    }

    private static async Task<Results<Ok<LoginBody>, BadRequest<LoginBody>, JsonHttpResult<MessageBody>, JsonHttpResult<LoginBody>>> LoginAsync(
        HttpRequest request, HttpResponse response, TunovaDb db, LoginLimit limit, TimeProvider time, IOptions<ServerOptions> options,
        IdTokenVerifier verifier, ProviderAccounts accounts, WriteGate writes, CancellationToken cancellationToken)
    {
        var address = request.HttpContext.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        // One connection for the whole sign-in, instead of one taken from the pool per statement.
        await db.Database.OpenConnectionAsync(cancellationToken);
        int? taken;
        using (await writes.EnterAsync(db, cancellationToken)) taken = await limit.TakeAsync(address, cancellationToken);
        if (taken is { } wait)
        {
            response.Headers.RetryAfter = wait.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return ApiResults.Status(StatusCodes.Status429TooManyRequests, LoginLimit.MESSAGE_TOO_MANY);
        }
        var form = await FormReader.ReadAsync(request, cancellationToken);
        var type = form.Text("type", 32);
        if (form.Error != null) return TypedResults.BadRequest(new LoginBody(null, form.Error));
        User user;
        if (type == ProviderAccounts.GOOGLE)
        {
            // An ID token of the configured OpenID Connect provider, checked by the service itself.
            var idToken = form.Text("access_token", IdTokenVerifier.MAX_TOKEN_LENGTH);
            if (form.Error != null) return TypedResults.BadRequest(new LoginBody(null, form.Error));
            var verified = await verifier.VerifyAsync(idToken, request.HttpContext, cancellationToken);
            if (verified.Unreachable) return TypedResults.Json(new LoginBody(null, verified.Refusal), statusCode: StatusCodes.Status503ServiceUnavailable);
            if (verified.Subject is not { } subject) return TypedResults.BadRequest(new LoginBody(null, verified.Refusal));
            user = await accounts.SignInAsync(type, subject, cancellationToken);
        }
        else
        {
            // Besides the provider above only the device identity can be checked here.
            if (type != "anony") return TypedResults.BadRequest(new LoginBody(null, MESSAGE_PROVIDER_UNAVAILABLE));

            var secret = form.Text("access_token", 64);
            if (form.Error != null || !Guid.TryParseExact(secret, "D", out var device))
                return TypedResults.BadRequest(new LoginBody(null, "\"access_token\" must be the device identity."));

            user = await FindOrCreateAsync(db, writes, Tokens.Hash(device.ToString("D")), time, options.Value, cancellationToken);
        }
        var token = Tokens.NewToken();
        // The game keeps only its latest token; older ones are dropped in the same round trip, so that an account's
        // tokens stay few.
        var batch = new SqlBatch();
        batch.Add($"""INSERT INTO "AccessTokens" ("UserId", "Hash", "CreatedAt") VALUES ({user.Id}, {Tokens.Hash(token)}, {time.NowMs()})""");
        batch.Add($"""
            DELETE FROM "AccessTokens" WHERE "UserId" = {user.Id}
                AND "Id" NOT IN (SELECT "Id" FROM "AccessTokens" WHERE "UserId" = {user.Id} ORDER BY "Id" DESC LIMIT {TOKENS_KEPT})
            """);
        using (await writes.EnterAsync(db, cancellationToken)) await batch.ExecuteAsync(db, cancellationToken);
        return TypedResults.Ok(new LoginBody(token));
    }

    private static async Task<User> FindOrCreateAsync(
        TunovaDb db, WriteGate writes, string deviceHash, TimeProvider time, ServerOptions options, CancellationToken cancellationToken)
    {
        if (await db.Users.FirstOrDefaultAsync(u => u.DeviceHash == deviceHash, cancellationToken) is { } known) return known;
        var user = new User { DeviceHash = deviceHash, CreatedAt = time.NowMs(), Vyn = options.StartingVyn };
        db.Users.Add(user);
        try
        {
            using (await writes.EnterAsync(db, cancellationToken)) await db.SaveChangesAsync(cancellationToken);
            return user;
        }
        catch (DbUpdateException)
        {
            // The same device signed in twice at once; the other request created the account.
            db.Entry(user).State = EntityState.Detached;
            return await db.Users.FirstAsync(u => u.DeviceHash == deviceHash, cancellationToken);
        }
    }
}
