/*
 * Hosts a small HTTP service on a loopback port inside the calling process, keeping its data in a
 * fresh folder under the temp directory. StartAsync creates the database, maps three POST routes
 * and starts the server before handing out an instance, so BaseAddress can be used as soon as it
 * returns. The handlers share only the connection string: each opens its own connection through
 * OpenAsync and runs its SQL through ScalarAsync. Login stores the hash of a new token, and
 * UserAsync turns that token back into a user on the play routes. DisposeAsync stops the server
 * and deletes the folder.
 */
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Tunova.Benchmarks.Baseline;

/// <summary>
/// The floor the service's throughput is measured against: a bare minimal API answering the same three round trips
/// (sign-in, play start, play end) with the same paths, forms and answers, on a SQLite file with the service's
/// settings (write-ahead log, NORMAL synchronisation, writers queueing on a busy timeout), but with plain commands
/// and no checks, replay or rewards.
/// </summary>
public sealed class BaselineApp : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly string dataDir;

    private BaselineApp(WebApplication app, string dataDir, Uri baseAddress)
    {
        this.app = app;
        this.dataDir = dataDir;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    public static async Task<BaselineApp> StartAsync(long productId)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "tunova-bench", "baseline-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var connection = new SqliteConnectionStringBuilder { DataSource = Path.Combine(dataDir, "baseline.db"), Pooling = true }.ToString();
        await using (var setup = await OpenAsync(connection))
        {
            // Write-ahead logging is recorded in the database file, so setting it once here covers
            // later connections; OpenAsync sets what belongs to a single connection.
            await ExecuteAsync(setup, "PRAGMA journal_mode=WAL");
            await ExecuteAsync(setup, """
                CREATE TABLE Users (Id INTEGER PRIMARY KEY AUTOINCREMENT, DeviceHash TEXT NOT NULL UNIQUE, CreatedAt INTEGER NOT NULL);
                CREATE TABLE Tokens (Id INTEGER PRIMARY KEY AUTOINCREMENT, Hash TEXT NOT NULL UNIQUE, UserId INTEGER NOT NULL, CreatedAt INTEGER NOT NULL);
                CREATE TABLE Products (Id INTEGER PRIMARY KEY);
                CREATE TABLE Plays (Id INTEGER PRIMARY KEY AUTOINCREMENT, UserId INTEGER NOT NULL, ProductId INTEGER NOT NULL, Difficulty INTEGER NOT NULL,
                    StartedAt INTEGER NOT NULL, EndedAt INTEGER, Score INTEGER);
                CREATE TABLE BestScores (UserId INTEGER NOT NULL, ProductId INTEGER NOT NULL, Difficulty INTEGER NOT NULL, Score INTEGER NOT NULL,
                    AchievedAt INTEGER NOT NULL, PRIMARY KEY (UserId, ProductId, Difficulty));
                """);
            await ExecuteAsync(setup, $"INSERT INTO Products (Id) VALUES ({productId})");
        }

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the real address is known only after
        // StartAsync.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.MapPost("api/user/login", async (HttpRequest request) =>
        {
            var form = await request.ReadFormAsync();
            var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
            await using var db = await OpenAsync(connection);
            var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            // Login adds a user and never looks one up, so a caller must send a new access_token
            // each time: a repeated one breaks the UNIQUE rule on DeviceHash and the request
            // fails.
            var userId = await ScalarAsync(db, "INSERT INTO Users (DeviceHash, CreatedAt) VALUES ($a, $b) RETURNING Id", Hash(form["access_token"]!), now);
            // Only the token's hash is stored; the token itself exists nowhere but in the reply.
            await ScalarAsync(db, "INSERT INTO Tokens (Hash, UserId, CreatedAt) VALUES ($a, $b, $c) RETURNING Id", Hash(token), userId, now);
            return Results.Json(new { token });
        });
        app.MapPost("api/play/request", async (HttpRequest request) =>
        {
            var form = await request.ReadFormAsync();
            await using var db = await OpenAsync(connection);
            var userId = await UserAsync(db, request);
            var product = long.Parse(form["product_id"]!, CultureInfo.InvariantCulture);
            // Id is the primary key, so the count is 0 or 1.
            if (await ScalarAsync(db, "SELECT count(*) FROM Products WHERE Id = $a", product) == 0) return Results.NotFound();
            var id = await ScalarAsync(db, "INSERT INTO Plays (UserId, ProductId, Difficulty, StartedAt) VALUES ($a, $b, $c, $d) RETURNING Id",
                userId, product, long.Parse(form["difficulty"]!, CultureInfo.InvariantCulture), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            return Results.Json(new { request_id = id });
        });
        app.MapPost("api/play/request/{id:long}", async (long id, HttpRequest request) =>
        {
            var form = await request.ReadFormAsync();
            var log = form.Files["play_log_binary"];
            if (log == null) return Results.BadRequest();
            // Reads the upload to its end and discards it; the answer depends only on the file
            // being present.
            await using (var stream = log.OpenReadStream()) await stream.CopyToAsync(Stream.Null);
            var score = long.Parse(form["score"]!, CultureInfo.InvariantCulture);
            await using var db = await OpenAsync(connection);
            var userId = await UserAsync(db, request);
            var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            // Takes SQLite's write lock at once, so a competing writer waits here and not between
            // the two statements. Commands made by CreateCommand join the connection's open
            // transaction; leaving without a commit rolls both back.
            await using var transaction = db.BeginTransaction();
            // The EndedAt test lets only the first end of a play write. A repeat matches no row
            // and changes nothing.
            await ScalarAsync(db, "UPDATE Plays SET EndedAt = $a, Score = $b WHERE Id = $c AND EndedAt IS NULL RETURNING Id", now, score, id);
            // Copies the score from the stored play, not from the form, and selects nothing if the
            // play belongs to another user. On conflict the higher score stays: a best of 900
            // followed by 700 remains 900. The WHERE clause also keeps SQLite from reading ON
            // CONFLICT as part of a join.
            await ScalarAsync(db, """
                INSERT INTO BestScores (UserId, ProductId, Difficulty, Score, AchievedAt)
                SELECT UserId, ProductId, Difficulty, Score, EndedAt FROM Plays WHERE Id = $a AND UserId = $b
                ON CONFLICT (UserId, ProductId, Difficulty) DO UPDATE SET Score = max(Score, excluded.Score) RETURNING Score
                """, id, userId);
            await transaction.CommitAsync();
            return Results.Json(new { fanpoint = 0, top_percent = 100f, score });
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new BaselineApp(app, dataDir, new Uri(address.TrimEnd('/') + "/"));
    }

    private static string Hash(string text) => Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// An unknown token gives 0, not an error. AUTOINCREMENT ids start at 1, so 0 matches no user.
    /// </summary>
    private static async Task<long> UserAsync(SqliteConnection db, HttpRequest request) =>
        await ScalarAsync(db, "SELECT UserId FROM Tokens WHERE Hash = $a", Hash(request.Headers["X-Authorization"].ToString()));

    private static async Task<SqliteConnection> OpenAsync(string connection)
    {
        var db = new SqliteConnection(connection);
        await db.OpenAsync();
        await ExecuteAsync(db, "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=10000;");
        return db;
    }

    private static async Task ExecuteAsync(SqliteConnection db, string sql)
    {
        await using var command = db.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Binds values by position to $a, $b, $c and so on, so the SQL must name its parameters in
    /// that order. Gives the first column of the first row, or 0 when there is no row.
    /// </summary>
    private static async Task<long> ScalarAsync(SqliteConnection db, string sql, params object[] values)
    {
        await using var command = db.CreateCommand();
        command.CommandText = sql;
        for (var i = 0; i < values.Length; i++) command.Parameters.AddWithValue("$" + (char)('a' + i), values[i]);
        return Convert.ToInt64(await command.ExecuteScalarAsync() ?? 0L, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The order matters: the server stops first so that requests no longer use the database, then
    /// the pools are cleared, since idle pooled connections keep the file open and can block its
    /// deletion.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        SqliteConnection.ClearAllPools();
        Directory.Delete(dataDir, true);
    }
}
