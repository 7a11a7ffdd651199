using Microsoft.Data.Sqlite;
using Npgsql;

namespace Tunova.Server.Http;

/// <summary>
/// A full disk, told apart from other failures: such requests answer 507, and the log gets one line when storage runs
/// out and one when a write goes through again, however many requests fail in between.
/// </summary>
public sealed class StorageAlarm(ILogger<StorageAlarm> logger)
{
    public const string MESSAGE = "The service is out of storage; please try later";

    private const int ENOSPC = 28;
    private const int EDQUOT = 122;
    private const int ERROR_DISK_FULL = unchecked((int)0x80070070);
    private const int ERROR_HANDLE_DISK_FULL = unchecked((int)0x80070027);
    private const int SQLITE_FULL = 13;
    private const string POSTGRES_DISK_FULL = "53100";

    private int full;
    private long refused;

    /// <summary>Whether <paramref name="error"/>, or an exception inside it, says the disk or the database is full.</summary>
    public static bool IsStorageFull(Exception? error) => error switch
    {
        null => false,
        IOException io when io.HResult is ENOSPC or EDQUOT or ERROR_DISK_FULL or ERROR_HANDLE_DISK_FULL => true,
        SqliteException sqlite when sqlite.SqliteErrorCode == SQLITE_FULL => true,
        PostgresException postgres when postgres.SqlState == POSTGRES_DISK_FULL => true,
        AggregateException all => all.InnerExceptions.Any(IsStorageFull),
        _ => IsStorageFull(error.InnerException),
    };

    /// <summary>A request failed for want of storage: logged when it is the first since storage was last fine.</summary>
    public void Refused(Exception error)
    {
        Interlocked.Increment(ref refused);
        if (Interlocked.Exchange(ref full, 1) == 0)
            logger.LogError("The service is out of storage ({Reason}); requests that write answer 507 until it recovers", Innermost(error).Message);
    }

    /// <summary>A request that writes went through: when storage had run out, it has recovered.</summary>
    public void Wrote()
    {
        if (Volatile.Read(ref full) == 0 || Interlocked.Exchange(ref full, 0) == 0) return;
        logger.LogInformation("The service has storage again; {Refused} requests were refused while it was full", Interlocked.Exchange(ref refused, 0));
    }

    private static Exception Innermost(Exception error) => error.InnerException is { } inner ? Innermost(inner) : error;
}
