/*
 * Runs the service with a recorder among its log providers, provokes refusals and failures over
 * HTTP, and reads back what was logged. Paths that fail on demand are put in through a startup
 * filter, and a manual clock drives the test that depends on time. The HTTP tests dispose the
 * service before they examine the log, so lines written during shutdown are included; the closing
 * await using then disposes it a second time. The last theory calls the storage check directly
 * with exceptions, without a service.
 */
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Tunova.Server.Http;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Http;

/// <summary>What the service's log says of refusals and failures: no stacks for the client's faults, no secrets, no floods.</summary>
public sealed class ErrorLogTests
{
    /// <summary>
    /// This is how .NET begins each frame when it prints an exception's stack, so finding it in a
    /// recorded line means that a stack trace was logged.
    /// </summary>
    private const string STACK_FRAME = "\n   at ";

    [Fact]
    public async Task RefusedBodiesAreAnsweredWithoutAStackTraceInTheLog()
    {
        var recorder = new LogRecorder();
        await using var service = await TestService.StartAsync(configure: builder => builder.Logging.AddProvider(recorder));
        using var client = new ApiClient(service.BaseAddress);

        // The body is 200,024 bytes long, 24 for the field names and the type and 200,000 for the
        // token, and must be refused for its size with 413.
        var tooLarge = await client.SendAsync(new HttpRequestMessage(HttpMethod.Post, "api/user/login")
        {
            Content = new StringContent("type=anony&access_token=" + new string('a', 200_000), Encoding.ASCII, "application/x-www-form-urlencoded"),
        });
        // The body opens a part at boundary x and ends inside that part's headers, so the
        // multipart reader runs out of input. It must be answered with 400, as the client's fault.
        var broken = new ByteArrayContent("--x\r\nbroken"u8.ToArray());
        broken.Headers.TryAddWithoutValidation("Content-Type", "multipart/form-data; boundary=x");
        var unreadable = await client.SendAsync(new HttpRequestMessage(HttpMethod.Post, "api/user/login") { Content = broken });
        await service.DisposeAsync();

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, tooLarge.Status);
        Assert.Equal(HttpStatusCode.BadRequest, unreadable.Status);
        Assert.DoesNotContain(recorder.Lines, line => line.Contains(STACK_FRAME, StringComparison.Ordinal));
        Assert.Contains(recorder.Lines, line => line.Contains("/api/user/login answered 413", StringComparison.Ordinal));
    }

    [Fact]
    public async Task OwnMusicAddressesAreLoggedWithoutTheirSecretName()
    {
        var recorder = new LogRecorder();
        await using var service = await TestService.StartAsync(configure: builder => builder.Logging.AddProvider(recorder));
        using var client = await service.SignInAsync();
        // A random GUID gives 32 hex digits that occur nowhere else in the log, so finding them
        // there can only mean that the address was written out.
        var secret = Convert.ToHexStringLower(Guid.NewGuid().ToByteArray());

        // Neither address leads to anything, so both answer 404. That is enough here, because the
        // refusal's log line is what carries the path.
        await client.GetRawAsync($"files/music/{secret}/audio.wav");
        await client.GetAsync($"api/music/job/{secret}");
        await service.DisposeAsync();

        Assert.Contains(recorder.Lines, line => line.Contains($"/files/music/{LoggedPaths.HIDDEN}/audio.wav answered 404", StringComparison.Ordinal));
        Assert.Contains(recorder.Lines, line => line.Contains($"/api/music/job/{LoggedPaths.HIDDEN} answered 404", StringComparison.Ordinal));
        // Case is ignored so that the secret would also be found if it had been logged in
        // capitals.
        Assert.DoesNotContain(recorder.Lines, line => line.Contains(secret, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public async Task AFullDiskAnswers507AndIsLoggedOnceUntilAWriteGoesThroughAgain()
    {
        var recorder = new LogRecorder();
        await using var service = await TestService.StartAsync(configure: builder =>
        {
            builder.Logging.AddProvider(recorder);
            builder.Services.AddSingleton<IStartupFilter>(new FaultingPath("/full", FaultingPath.DiskFull));
        });
        using var client = await service.SignInAsync();

        // All thirty refusals are awaited before the next request, so the count logged at recovery
        // is exactly 30 and no late refusal can open a second alarm.
        var refused = await Task.WhenAll(Enumerable.Range(0, 30).Select(_ => client.PostFormAsync("full")));
        // A post that succeeds ends the alarm. The refusal after it must therefore be logged as a
        // new one instead of being counted silently with the first thirty.
        Assert.Equal(HttpStatusCode.OK, (await client.PostFormAsync("api/user/ad")).Status);
        var again = await client.PostFormAsync("full");
        await service.DisposeAsync();

        Assert.All(refused.Append(again), answer => Assert.Equal((HttpStatusCode.InsufficientStorage, StorageAlarm.MESSAGE), (answer.Status, answer.Message)));
        // Recorded lines begin with the logger's category, here the full type name, which
        // separates the alarm's own lines from the rest of the log.
        var storage = recorder.Lines.Where(line => line.StartsWith(typeof(StorageAlarm).FullName!, StringComparison.Ordinal)).ToList();
        // The three lines are the first refusal, the recovery with its count of 30, and the
        // refusal that follows the recovery.
        Assert.Equal(3, storage.Count);
        Assert.Contains("out of storage", storage[0]);
        Assert.Contains("30 requests were refused", storage[1]);
        Assert.Contains("out of storage", storage[2]);
        Assert.DoesNotContain(recorder.Lines, line => line.Contains(STACK_FRAME, StringComparison.Ordinal));
    }

    [Fact]
    public async Task AFloodOfOneFailureIsOneLineWithItsCount()
    {
        var recorder = new LogRecorder();
        // The clock moves only when the test advances it, so the forty failures fall into one
        // window however slowly they run.
        var clock = ManualClock.InMidMinute();
        await using var service = await TestService.StartAsync(configure: builder =>
        {
            builder.Logging.AddProvider(recorder);
            builder.Services.AddSingleton<TimeProvider>(clock);
            builder.Services.AddSingleton<IStartupFilter>(new FaultingPath("/broken", () => new InvalidOperationException("The widget 42 broke")));
        });
        using var client = new ApiClient(service.BaseAddress);

        var failed = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => client.GetAsync("broken")));
        // Counted before the clock moves: forty equal failures have produced one line so far, and
        // the other 39 are only tallied.
        var firstLines = recorder.Lines.Count(line => line.Contains("widget", StringComparison.Ordinal));
        // With the window over, the next failure is logged again and reports the 39 held back. The
        // one after it falls into the new window and is only counted, so its line appears when the
        // service shuts down.
        clock.Advance(FaultLog.WINDOW);
        await client.GetAsync("broken");
        await client.GetAsync("broken");
        await service.DisposeAsync();

        Assert.All(failed, answer => Assert.Equal(HttpStatusCode.InternalServerError, answer.Status));
        Assert.Equal(1, firstLines);
        var lines = recorder.Lines.Where(line => line.Contains("widget", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, lines.Count);
        Assert.Contains("after 39 more since its last line", lines[1]);
        Assert.Contains("happened 1 more times", lines[2]);
    }

    /// <summary>
    /// Each row holds a factory instead of an exception, so the SQLite case does its file work only
    /// when its test runs. SQLSTATE 53100 is PostgreSQL's disk_full and 40P01 a deadlock, which
    /// shows that the code decides and not the exception type. The DbUpdateException row requires
    /// the inner exception to be looked at too.
    /// </summary>
    public static TheoryData<string, Func<Exception>, bool> Failures => new()
    {
        { "a write to a full device", FaultingPath.DiskFull, true },
        { "a full SQLite database", SqliteFull, true },
        { "PostgreSQL's disk_full", () => new Npgsql.PostgresException("could not extend file", "ERROR", "ERROR", "53100"), true },
        { "a full disk under a database update", () => new Microsoft.EntityFrameworkCore.DbUpdateException("update failed", FaultingPath.DiskFull()), true },
        { "another PostgreSQL error", () => new Npgsql.PostgresException("deadlock detected", "ERROR", "ERROR", "40P01"), false },
        { "a missing file", () => new FileNotFoundException("gone"), false },
        { "a failure of the code", () => new InvalidOperationException("no"), false },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFullDiskIsToldApartFromOtherFailures(string why, Func<Exception> failure, bool full) =>
        Assert.True(StorageAlarm.IsStorageFull(failure()) == full, why);

    /// <summary>What SQLite throws when its file may grow no further: a page limit at the file's size, then a write.</summary>
    private static Exception SqliteFull()
    {
        // The exception is provoked in a real database so that it carries SQLite's own error
        // codes. Pooling is off so that disposing the connection really closes the file.
        var file = Path.Combine(TestService.NewDataDir(), "full.db");
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False");
        connection.Open();
        void Run(string sql)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
        Run("CREATE TABLE t (v BLOB)");
        // The table has just taken the file to two pages, one for the schema and one for the
        // table's root. A blob of 100,000 bytes needs many more, so the insert fails. The limit
        // belongs to the connection, which is why all statements share one.
        Run("PRAGMA max_page_count = 2");
        try
        {
            Run("INSERT INTO t VALUES (randomblob(100000))");
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            return e;
        }
        // Reached only if the insert succeeded; throwing here keeps the case from passing without
        // a full database.
        throw new InvalidOperationException("SQLite took the write");
    }
}
