using System.Runtime.CompilerServices;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Tunova.Server.Auth.Oidc;
using Tunova.Server.Http;
using Tunova.Server.OpenApi;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;

namespace Tunova.Server.Auth;

/// <summary>Sign-in: an anonymous device identity or a provider's ID token becomes an access token. Rate-limited per client address.</summary>
public static class AuthApi
{
    /// <summary>Access tokens an account keeps; each sign-in adds one and drops the oldest beyond these.</summary>
    public const int TOKENS_KEPT = 5;

    /// <summary>A guest sign-in whose device identity is missing or malformed.</summary>
    public const string MESSAGE_NO_DEVICE = "This device could not be recognised for a guest sign-in; please restart the game and try again.";

    public const string MESSAGE_PROVIDER_UNAVAILABLE = "This sign-in method is not available here; please sign in as a guest.";

    /// <summary>The login answer: the token, or a refusal with its message and a null token.</summary>
    public sealed record LoginBody(string? Token, string? Message = null);

    public static void MapAuth(this IEndpointRouteBuilder app)
    {
        app.MapPost("api/user/login", LoginAsync).WithForm(FormFields.Text("type"), FormFields.Text("access_token", required: false));
    }

    private static async Task<Results<Ok<LoginBody>, BadRequest<LoginBody>, JsonHttpResult<MessageBody>, JsonHttpResult<LoginBody>>> LoginAsync(
        HttpRequest request, HttpResponse response, TunovaDb db, LoginLimit limit, TimeProvider time, IOptions<ServerOptions> options,
        IdTokenVerifier verifier, ProviderAccounts accounts, Writer writer, Metrics.TunovaMetrics metrics, CancellationToken cancellationToken)
    {
        var address = request.HttpContext.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        var form = await FormReader.ReadAsync(request, cancellationToken);
        var type = form.Text("type", 32);
        var device = type == "anony" ? DeviceHash(form) : null;
        var token = Tokens.NewToken();
        var now = time.NowMs();
        // Every sign-in counts, whatever its form. A device's sign-in is one write: the count, then the account and the token.
        var wait = await writer.RunAsync(db, async write =>
        {
            if (await limit.TakeAsync(write, address) is { } seconds) return (int?)seconds;
            if (device != null) await write.FinishAsync(DeviceToken(db, device, token, now, options.Value));
            return null;
        });
        if (wait is { } retryAfter)
        {
            response.Headers.RetryAfter = retryAfter.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return ApiResults.Status(StatusCodes.Status429TooManyRequests, LoginLimit.MESSAGE_TOO_MANY);
        }
        if (device != null) metrics.SignIns.Add(1, Metrics.TunovaMetrics.Method(Metrics.TunovaMetrics.METHOD_DEVICE));
        if (device != null) return TypedResults.Ok(new LoginBody(token));
        if (type == "anony") return TypedResults.BadRequest(new LoginBody(null, MESSAGE_NO_DEVICE));
        if (form.Error != null) return TypedResults.BadRequest(new LoginBody(null, form.Error));
        // Besides the provider below only the device identity can be checked here.
        if (type != ProviderAccounts.GOOGLE) return TypedResults.BadRequest(new LoginBody(null, MESSAGE_PROVIDER_UNAVAILABLE));

        // An ID token of the configured OpenID Connect provider, checked by the service itself.
        var idToken = form.Text("access_token", IdTokenVerifier.MAX_TOKEN_LENGTH);
        if (form.Error != null) return TypedResults.BadRequest(new LoginBody(null, form.Error));
        var verified = await verifier.VerifyAsync(idToken, request.HttpContext, cancellationToken);
        if (verified.Unreachable) return TypedResults.Json(new LoginBody(null, verified.Refusal), statusCode: StatusCodes.Status503ServiceUnavailable);
        if (verified.Subject is not { } subject) return TypedResults.BadRequest(new LoginBody(null, verified.Refusal));
        var user = await accounts.SignInAsync(type, subject, cancellationToken);
        await writer.RunAsync(db, write => write.ExecuteAsync(AccountToken(user.Id, token, time.NowMs())));
        metrics.SignIns.Add(1, Metrics.TunovaMetrics.Method(ProviderAccounts.GOOGLE));
        return TypedResults.Ok(new LoginBody(token));
    }

    /// <summary>The hash of the form's device identity; null when it sent none.</summary>
    private static string? DeviceHash(FormReader form)
    {
        var secret = form.Text("access_token", 64);
        return form.Error == null && Guid.TryParseExact(secret, "D", out var device) ? Tokens.Hash(device.ToString("D")) : null;
    }

    /// <summary>
    /// The device's account, created on its first sign-in, and its new access token, in one round trip. The upsert
    /// writes the account's row either way, which locks it for the token's trimming; the same device signing in twice
    /// at once gets one account.
    /// </summary>
    private static SqlBatch DeviceToken(TunovaDb db, string deviceHash, string token, long now, ServerOptions options)
    {
        var user = new User { DeviceHash = deviceHash, CreatedAt = now, Vyn = options.StartingVyn };
        var batch = SqlInsert.Of(db.Model, user, "(\"DeviceHash\") DO UPDATE SET \"DeviceHash\" = excluded.\"DeviceHash\"");
        AddToken(batch, "DeviceHash", deviceHash, token, now);
        return batch;
    }

    /// <summary>The account's new access token, the account's row locked first as <see cref="DeviceToken"/> does.</summary>
    private static SqlBatch AccountToken(long userId, string token, long now)
    {
        var batch = SqlBatch.Of($"""UPDATE "Users" SET "Id" = "Id" WHERE "Id" = {userId}""");
        AddToken(batch, "Id", userId, token, now);
        return batch;
    }

    /// <summary>
    /// Adds the access token of the account whose <paramref name="column"/> holds <paramref name="key"/>; the game keeps
    /// only its latest, so older ones beyond <see cref="TOKENS_KEPT"/> are dropped in the same round trip, and an
    /// account's tokens stay few. With the account's row locked, sign-ins of one account take turns here and each sees
    /// the tokens the others added.
    /// </summary>
    private static void AddToken(SqlBatch batch, string column, object key, string token, long now)
    {
        var account = $$"""(SELECT "Id" FROM "Users" WHERE "{{column}}" = {0})""";
        batch.Add(FormattableStringFactory.Create(
            $$"""INSERT INTO "AccessTokens" ("UserId", "Hash", "CreatedAt") VALUES ({{account}}, {1}, {2})""", key, Tokens.Hash(token), now));
        batch.Add(FormattableStringFactory.Create($$"""
            DELETE FROM "AccessTokens" WHERE "UserId" = {{account}}
                AND "Id" NOT IN (SELECT "Id" FROM "AccessTokens" WHERE "UserId" = {{account}} ORDER BY "Id" DESC LIMIT {1})
            """, key, TOKENS_KEPT));
    }
}
