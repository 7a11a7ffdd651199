using System.Security.Claims;
using System.Text.Json;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;
using Tunova.Server.Auth;
using Tunova.Server.Http;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;

namespace Tunova.Server.Analytics;

/// <summary>
/// "POST api/analytics": the game's analytics events in batches, kept as rows for the console's figures until their
/// retention ends, and deleted with the player's account. Bounded per batch and per player and minute.
/// </summary>
public static class AnalyticsApi
{
    public const int MAX_EVENTS = 100;
    public const int MAX_NAME = 64;
    public const int MAX_PROPERTIES = 2048;

    /// <summary>Events a player may send a minute: far above what a player's taps produce.</summary>
    public const int EVENTS_PER_MINUTE = 600;

    /// <summary>A device's clock may be off; an event's time further from the service's than this is taken as its arrival.</summary>
    public const long CLOCK_SLACK_MS = 86_400_000;

    public const string MESSAGE_EMPTY = "\"events\" must hold 1 to 100 events.";
    public const string MESSAGE_BAD_EVENT = "Each event needs a \"name\" of 1 to 64 letters, digits or underscores and \"properties\" as an object of at most 2048 characters.";
    public const string MESSAGE_TOO_MANY = "Too many analytics events; please send them later.";

    public sealed record EventBody(string? Name, long Time, JsonElement Properties);

    public sealed record BatchBody(List<EventBody>? Events);

    public sealed record AcceptedBody(int Accepted);

    public static void MapAnalytics(this IEndpointRouteBuilder app)
    {
        app.MapPost("api/analytics", AcceptAsync).RequireAuthorization();
    }

    private static async Task<Results<Ok<AcceptedBody>, BadRequest<MessageBody>, JsonHttpResult<MessageBody>>> AcceptAsync(
        BatchBody body, ClaimsPrincipal principal, TunovaDb db, Writer writer, TimeProvider time, HttpResponse response, CancellationToken cancellationToken)
    {
        if (body.Events is not { Count: > 0 and <= MAX_EVENTS } events) return ApiResults.Bad(MESSAGE_EMPTY);
        var now = time.NowMs();
        var userId = principal.UserId();
        var rows = new List<AnalyticsEvent>(events.Count);
        foreach (var e in events)
        {
            var properties = e.Properties.ValueKind == JsonValueKind.Object ? e.Properties.GetRawText() : null;
            if (e.Name is not { Length: > 0 and <= MAX_NAME } name || !name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_')
                || properties is not { Length: <= MAX_PROPERTIES })
                return ApiResults.Bad(MESSAGE_BAD_EVENT);
            var at = Math.Abs(e.Time - now) <= CLOCK_SLACK_MS ? e.Time : now;
            rows.Add(new AnalyticsEvent { UserId = userId, Name = name, Properties = properties, OccurredAt = at, ReceivedAt = now });
        }
        // Counted from the player's own rows of the last minute: every instance sees the same count, and no row is shared.
        var minuteAgo = now - 60_000;
        var recent = await db.AnalyticsEvents.CountAsync(a => a.UserId == userId && a.ReceivedAt > minuteAgo, cancellationToken);
        if (recent + rows.Count > EVENTS_PER_MINUTE)
        {
            response.Headers.RetryAfter = "60";
            return ApiResults.Status(StatusCodes.Status429TooManyRequests, MESSAGE_TOO_MANY);
        }
        var batch = new SqlBatch();
        foreach (var row in rows) SqlInsert.Add(batch, db.Model, row);
        await writer.RunAsync(db, write => write.ExecuteAsync(batch), cancellationToken);
        return TypedResults.Ok(new AcceptedBody(rows.Count));
    }
}
