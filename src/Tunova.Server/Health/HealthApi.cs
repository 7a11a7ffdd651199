using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Tunova.Server.Storage;

namespace Tunova.Server.Health;

/// <summary>
/// "health/live": the process answers. "health/ready": it can serve players, the database answering and the files
/// folder writable; 503 with the reason when not, so that a proxy or orchestrator sends players elsewhere.
/// "health" is the ready check, as callers from before the split expect.
/// </summary>
public static class HealthApi
{
    public const string MESSAGE_DATABASE = "The database cannot be reached.";
    public const string MESSAGE_FILES = "The files folder cannot be written.";

    /// <summary>How long a check waits for the database before it calls it unreachable.</summary>
    public static readonly TimeSpan DATABASE_TIMEOUT = TimeSpan.FromSeconds(3);

    /// <summary>Tells this instance's probe files from those of others on a shared folder.</summary>
    private static readonly string INSTANCE = Guid.NewGuid().ToString("N");

    /// <summary>The answer of a check: "ok", or "unavailable" with the message.</summary>
    public sealed record HealthBody(string Status, [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Message = null);

    public static void MapHealth(this IEndpointRouteBuilder app)
    {
        app.MapGet("health/live", () => TypedResults.Ok(new HealthBody("ok")));
        app.MapGet("health/ready", ReadyAsync);
        app.MapGet("health", ReadyAsync);
    }

    private static async Task<Results<Ok<HealthBody>, JsonHttpResult<HealthBody>>> ReadyAsync(
        TunovaDb db, IOptions<ServerOptions> options, ILoggerFactory loggers, CancellationToken cancellationToken)
    {
        var logger = loggers.CreateLogger(typeof(HealthApi));
        var reason = await DatabaseProblemAsync(db, logger, cancellationToken) ?? FilesProblem(options.Value.FilesPath, logger);
        return reason == null
            ? TypedResults.Ok(new HealthBody("ok"))
            : TypedResults.Json(new HealthBody("unavailable", reason), statusCode: StatusCodes.Status503ServiceUnavailable);
    }

    /// <summary>One round trip on a connection of the pool, with no retries: an outage is reported while it lasts.</summary>
    private static async Task<string?> DatabaseProblemAsync(TunovaDb db, ILogger logger, CancellationToken cancellationToken)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(DATABASE_TIMEOUT);
        var connection = db.Database.GetDbConnection();
        try
        {
            await connection.OpenAsync(timeout.Token);
            await using var command = connection.CreateCommand();
            command.CommandText = "SELECT 1";
            await command.ExecuteScalarAsync(timeout.Token);
            return null;
        }
        catch (Exception e) when (e is System.Data.Common.DbException or OperationCanceledException or InvalidOperationException or IOException
            or System.Net.Sockets.SocketException or TimeoutException && !cancellationToken.IsCancellationRequested)
        {
            logger.LogWarning("Not ready: the database failed ({Reason})", e.Message);
            return MESSAGE_DATABASE;
        }
        finally
        {
            await connection.CloseAsync();
        }
    }

    /// <summary>Writes and removes a small file of this instance's own, as an upload would.</summary>
    private static string? FilesProblem(string folder, ILogger logger)
    {
        var probe = Path.Combine(folder, $".ready-{INSTANCE}-{Environment.CurrentManagedThreadId}");
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("Not ready: the files folder {Folder} failed ({Reason})", folder, e.Message);
            return MESSAGE_FILES;
        }
    }
}
