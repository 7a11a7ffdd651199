using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http.HttpResults;
using Tunova.Server.Http;
using Tunova.Server.Storage;

namespace Tunova.Server.Shop;

/// <summary>
/// Requests that move money or grant items carry an "Idempotency-Key" header, made once per player action. The first
/// answer of a key is stored in the transaction of its write, so a repeat of the request (a re-send after a lost
/// answer, or two at once, on any instance) gets that answer again and changes nothing.
/// </summary>
public static class Idempotency
{
    public const string HEADER = "Idempotency-Key";
    public const int MAX_KEY = 64;
    public const string MESSAGE_MISSING = "This request needs an \"Idempotency-Key\" header, one new key for each purchase.";
    public const string MESSAGE_BAD_KEY = "The \"Idempotency-Key\" header must be 1 to 64 letters, digits, '-' or '_'.";
    public const string MESSAGE_REUSED = "This \"Idempotency-Key\" was used for another request; make a new key for each purchase.";

    /// <summary>How long a key's answer is kept: far longer than any client goes on re-sending.</summary>
    public static readonly TimeSpan Kept = TimeSpan.FromDays(1);

    /// <summary>What a money write answers: its status and body, stored under the key as JSON.</summary>
    public sealed record Answer(int Status, object Body)
    {
        public static Answer Ok(object body) => new(StatusCodes.Status200OK, body);

        public static Answer Bad(object body) => new(StatusCodes.Status400BadRequest, body);
    }

    /// <summary>The request's key, or the refusal of a missing or malformed one.</summary>
    public static (string? Key, string? Refusal) Read(HttpRequest request)
    {
        var values = request.Headers[HEADER];
        if (values.Count == 0) return (null, MESSAGE_MISSING);
        var key = values.Count == 1 ? values[0] ?? "" : "";
        var valid = key.Length is > 0 and <= MAX_KEY && key.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
        return valid ? (key, null) : (null, MESSAGE_BAD_KEY);
    }

    /// <summary>
    /// Runs <paramref name="write"/> once for the player's <paramref name="key"/>: the player's row is taken first, so
    /// that a repeat running at the same moment waits and then finds the stored answer. <paramref name="request"/>
    /// names what was asked; the same key with another request is refused.
    /// </summary>
    public static async Task<ContentHttpResult> RunAsync(
        Writer writer, TunovaDb db, long userId, string key, string request, long now, JsonSerializerOptions json,
        Func<SqlWrite, Task<Answer>> write, CancellationToken cancellationToken)
    {
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(request)));
        var (status, body) = await writer.RunAsync(db, async sql =>
        {
            await ItemLedger.LockPlayerAsync(sql, userId);
            var stored = await sql.QueryAsync($"""
                SELECT "RequestHash", "Status", "Body" FROM "IdempotentAnswers" WHERE "UserId" = {userId} AND "Key" = {key}
                """, r => (Hash: r.GetString(0), Status: r.GetInt32(1), Body: r.GetString(2)));
            if (stored.Count > 0)
                return stored[0].Hash == hash
                    ? (stored[0].Status, stored[0].Body)
                    : (StatusCodes.Status422UnprocessableEntity, JsonSerializer.Serialize(new MessageBody(MESSAGE_REUSED), json));
            var answer = await write(sql);
            var text = JsonSerializer.Serialize(answer.Body, answer.Body.GetType(), json);
            var keep = new SqlBatch();
            keep.Add($"""DELETE FROM "IdempotentAnswers" WHERE "UserId" = {userId} AND "CreatedAt" < {now - (long)Kept.TotalMilliseconds}""");
            keep.Add($"""
                INSERT INTO "IdempotentAnswers" ("UserId", "Key", "RequestHash", "Status", "Body", "CreatedAt")
                VALUES ({userId}, {key}, {hash}, {answer.Status}, {text}, {now})
                """);
            await sql.ExecuteAsync(keep);
            return (answer.Status, text);
        }, cancellationToken);
        return TypedResults.Content(body, "application/json", Encoding.UTF8, status);
    }
}
