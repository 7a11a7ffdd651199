/*
 * Sends play ends that overlap and compares the stored rows with the answers. Two theories run on
 * each test database: one ends eight players' plays of a chart together, the other submits a
 * single play eight times with different claims. The third test makes the overlap deterministic
 * instead of leaving it to timing: an EF Core interceptor changes the player's experience from a
 * second connection right after the play end's read. It runs on PostgreSQL only and starts its own
 * service, because the interceptor has to be registered at start-up.
 */
using System.Data.Common;
using System.Net;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Diagnostics;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Tunova.Server.Storage;
using Tunova.Server.Tests.Support;
using Tunova.Server.Users;

namespace Tunova.Server.Tests.Plays;

/// <summary>Play ends arriving at once: every counter they touch adds up, and a play still counts once.</summary>
public sealed class ConcurrentPlayEndTests(DatabaseServices services) : IClassFixture<DatabaseServices>
{
    private const long TUTORIAL = 1;
    private const int PLAYS = 8;

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task ConcurrentPlayEndsOfOneChartLoseNoUpdate(string database)
    {
        var service = await services.ForAsync(database);
        var play = SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0);
        var score = Util.DoubleScoreToIntScore(play.TotalScore);
        // The service is shared with the other theory, which stores a best score on this chart
        // too, so the players are counted beforehand and only the increase is checked.
        var playerCount = await service.WithDbAsync(db => db.BestScores.CountAsync(b => b.ProductId == TUTORIAL && b.Difficulty == 0));
        // A player has one play open at a time, so plays ending at once are different players'.
        var players = new List<(ApiClient Client, long PlayId)>();
        // Sign-ins and starts run one by one; only the ends below are meant to overlap.
        for (var i = 0; i < PLAYS; i++)
        {
            var client = await service.SignInAsync();
            players.Add((client, await client.StartPlayAsync(TUTORIAL, 0)));
        }

        // WhenAll walks through the whole lazy sequence before it waits, so all eight requests are
        // under way together.
        var answers = await Task.WhenAll(players.Select(p => p.Client.EndPlayAsync(p.PlayId, TUTORIAL, 0, score, 0, play.IsFullCombo, 8f, play.HitCounts, play.Log)));

        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Status));
        Assert.All(answers, a => Assert.True(a.Json.GetProperty("fanpoint_first_play").GetInt64() > 0));
        foreach (var (client, playId) in players)
        {
            // The client does not expose its user id here, so it is read from the play that was
            // started for it.
            var userId = await service.WithDbAsync(db => db.Plays.Where(p => p.Id == playId).Select(p => p.UserId).FirstAsync());
            var user = await service.WithDbAsync(db => db.Users.AsNoTracking().FirstAsync(u => u.Id == userId));
            Assert.Equal((1, 1), (user.PlayCount, user.SuccessCount));
            // Experience and the fan points for the artist must have grown by the same amount.
            // SingleAsync also fails if the play left no fan row or more than one.
            Assert.Equal(user.Exp, await service.WithDbAsync(db => db.ArtistFans.Where(f => f.UserId == userId).Select(f => f.Fanpoint).SingleAsync()));
            client.Dispose();
        }
        // Each player's first score adds one row, so eight more are expected; a lost or doubled
        // insert shows up here.
        Assert.Equal(playerCount + PLAYS, await service.WithDbAsync(db => db.BestScores.CountAsync(b => b.ProductId == TUTORIAL && b.Difficulty == 0)));
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task ConcurrentSubmissionsOfOnePlayCountOnce(string database)
    {
        var service = await services.ForAsync(database);
        using var client = await service.SignInAsync();
        var play = SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0);
        var score = Util.DoubleScoreToIntScore(play.TotalScore);
        var playId = await client.StartPlayAsync(TUTORIAL, 0);

        // Different claims make every submission a different one: only the first may count, the others are refused.
        var answers = await Task.WhenAll(Enumerable.Range(0, PLAYS)
            .Select(i => client.EndPlayAsync(playId, TUTORIAL, 0, score - i, 0, play.IsFullCombo, 8f, play.HitCounts, play.Log)));

        // The claims run from score down to score - 7. Which one gets in first is open, so the
        // test asks for exactly one success and not for a particular one.
        Assert.Single(answers, a => a.Status == HttpStatusCode.OK);
        Assert.All(answers.Where(a => a.Status != HttpStatusCode.OK), a => Assert.Equal(HttpStatusCode.Conflict, a.Status));
        Assert.Equal(1, (await client.GetAsync("api/user/property")).Json.GetProperty("number_of_play").GetInt64());
    }

    /// <summary>
    /// On PostgreSQL a play end reads the player's rows with the play and records it in one round trip while they still
    /// stand so: when the player gains experience in between, the play builds on what is stored, not on what it read.
    /// </summary>
    [PostgresFact]
    public async Task APlayEndBuildsOnAChangeMadeAfterItsRead()
    {
        // Created before the service because it is registered at start-up; its connection string
        // and play id are only known later and are filled in below.
        var gain = new ExpAfterPlayRead();
        await using var service = await TestService.StartAsync(database: TestDatabases.POSTGRES,
            configure: b => b.Services.ConfigureDbContext<PostgresTunovaDb>(o => o.AddInterceptors(gain)));
        gain.Database = service.Settings["Tunova:ConnectionString"]!;
        using var client = await service.SignInAsync();
        var play = SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0);
        var playId = await client.StartPlayAsync(TUTORIAL, 0);
        // Setting the id arms the interceptor. Until then it is 0 and the queries of the sign-in
        // and the play start pass untouched.
        gain.PlayId = playId;

        var answer = await client.EndPlayAsync(playId, TUTORIAL, 0, Util.DoubleScoreToIntScore(play.TotalScore), 0, play.IsFullCombo, 8f, play.HitCounts, play.Log);

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        // Proves that the interceptor recognised the read; otherwise nothing would have changed in
        // between.
        Assert.True(gain.Gained);
        var exp = await service.WithDbAsync(db => db.Users.Where(u => db.Plays.Any(p => p.Id == playId && p.UserId == u.Id)).Select(u => u.Exp).FirstAsync());
        var points = answer.Json.GetProperty("fanpoint").GetInt64();
        // A play end that wrote back a total based on its earlier read would lose the million.
        // With 500 points, say, 1,000,500 must be stored.
        Assert.Equal(ExpAfterPlayRead.GAIN + points, exp);
        var progression = service.Server.Services.GetRequiredService<Progression>();
        Assert.Equal(progression.LevelOf(exp), answer.Json.GetProperty("level").GetInt64());
        // Only levels crossed by the play's own points count as gained: the span from exp - points
        // to exp, not the levels that came with the million.
        Assert.Equal(progression.LevelOf(exp) - progression.LevelOf(exp - points), answer.Json.GetProperty("level_up").GetInt64());
    }

    /// <summary>Gives the player of <see cref="PlayId"/> experience from another connection once the play end has read the play.</summary>
    private sealed class ExpAfterPlayRead : DbCommandInterceptor
    {
        public const long GAIN = 1_000_000;

        public string Database = "";
        public long PlayId;
        public bool Gained;

        /// <summary>
        /// Called when a query has run but before EF Core reads its rows, so the result still holds
        /// the old experience while the table gets the new one.
        /// </summary>
        public override async ValueTask<DbDataReader> ReaderExecutedAsync(
            DbCommand command, CommandExecutedEventData eventData, DbDataReader result, CancellationToken cancellationToken = default)
        {
            // The play end's read is recognised by the LeagueBests table in its SQL, so that query
            // must go on naming the table. The Gained flag lets one read trigger the change, and a
            // repeated read does not add the gain again.
            if (PlayId == 0 || Gained || !command.CommandText.Contains("\"LeagueBests\"", StringComparison.Ordinal)) return result;
            Gained = true;
            // A connection of its own keeps the update outside the play end's transaction, and
            // being plain Npgsql it does not pass through this interceptor.
            await using var connection = new NpgsqlConnection(Database);
            await connection.OpenAsync(cancellationToken);
            await using var update = new NpgsqlCommand("""UPDATE "Users" SET "Exp" = "Exp" + @gain WHERE "Id" = (SELECT "UserId" FROM "Plays" WHERE "Id" = @play)""", connection);
            update.Parameters.AddWithValue("gain", GAIN);
            update.Parameters.AddWithValue("play", PlayId);
            // Awaited before the result is handed back, so the change is stored before the play
            // end can go on to write.
            await update.ExecuteNonQueryAsync(cancellationToken);
            return result;
        }
    }
}
