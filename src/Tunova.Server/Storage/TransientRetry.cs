using System.Net.Sockets;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Storage;
using Npgsql;

namespace Tunova.Server.Storage;

/// <summary>
/// Retries a PostgreSQL query or save that failed in a way that applied nothing: the connection could not be made
/// (refused, too many connections, the server starting), or the server rolled the statement back (deadlock,
/// serialisation). A connection lost in the middle of a statement is not retried, since a write may have committed;
/// nor is anything inside a transaction of the caller's, which the failure has ended.
/// </summary>
public sealed class TransientRetry(ExecutionStrategyDependencies dependencies) : ExecutionStrategy(dependencies, MAX_RETRIES, MAX_DELAY)
{
    public const int MAX_RETRIES = 4;

    private static readonly TimeSpan MAX_DELAY = TimeSpan.FromSeconds(2);

    /// <summary>SQL states of failures after which nothing was applied.</summary>
    private static readonly HashSet<string> NOTHING_APPLIED =
    [
        PostgresErrorCodes.SerializationFailure,
        PostgresErrorCodes.DeadlockDetected,
        PostgresErrorCodes.TooManyConnections,
        PostgresErrorCodes.CannotConnectNow,
        PostgresErrorCodes.AdminShutdown,
    ];

    protected override void OnFirstExecution()
    {
        // A caller's own transaction runs once; the base refuses it outright.
        if (InCallersTransaction) ExceptionsEncountered.Clear();
        else base.OnFirstExecution();
    }

    protected override bool ShouldRetryOn(Exception exception) => !InCallersTransaction && AppliedNothing(exception);

    /// <summary>Whether <paramref name="exception"/> is a failure after which the same work may simply run again.</summary>
    public static bool AppliedNothing(Exception exception) => exception switch
    {
        PostgresException postgres => NOTHING_APPLIED.Contains(postgres.SqlState),
        NpgsqlException { InnerException: SocketException socket } =>
            socket.SocketErrorCode is SocketError.ConnectionRefused or SocketError.TryAgain or SocketError.HostUnreachable or SocketError.NetworkUnreachable,
        _ => false,
    };

    private bool InCallersTransaction => Dependencies.CurrentContext.Context.Database.CurrentTransaction != null;
}
