/*
 * Runs the rankings through real service instances and compares their answers with ranks that
 * Count works out by comparing each pair of keys read from the tables. The tests differ in what
 * they do to the service between comparisons: plays, a clock jump, a restart, a second instance, a
 * small memory bound or a load held open. FillAsync writes rows straight to the database, while
 * plays go through the HTTP API. Place holds the folder and database that several servers share,
 * so it has to outlive them. GatedLoader stands in for the ranking loader, to count loads and to
 * stop one midway.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Tunova.Server.Rankings;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests;

/// <summary>
/// The rankings read from the in-memory store against ranks counted over the database (1 + the players who stand
/// higher), on a random table with many ties: after plays, after a restart, after the store reloads, and with two
/// service instances on one database; the store's memory bound, and loads that hold up only their own ranking.
/// </summary>
public sealed class RankingStoreTests
{
    private const long TUTORIAL = 1;

    /// <summary>The system clock moved by <see cref="Shift"/>, to let a long quiet time pass at once.</summary>
    private sealed class ShiftedTime : TimeProvider
    {
        /// <summary>
        /// The server holds this same object as its TimeProvider, so a test that sets the shift
        /// moves the running server's clock without a restart.
        /// </summary>
        public TimeSpan Shift { get; set; }

        public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + Shift;
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task RanksEqualCountingAfterPlaysRestartsAndReloads(string database)
    {
        // Declared before the servers, so it is disposed after them: the folder and database go
        // only when no server uses them.
        await using var place = await Place.CreateAsync(database);
        // The fixed seed gives the same table on each run, so a failing rank can be reproduced.
        var random = new Random(5);
        var time = new ShiftedTime();
        await using (var server = await place.StartAsync(time))
        {
            await FillAsync(server, random, 0, 300);
            await AssertRanksMatchCountingAsync(server);

            // The six plays cover both difficulties with each of three skip lists: i = 0, 2, 4
            // play difficulty 0 with none, two and one index listed, and i = 1, 3, 5 play
            // difficulty 2 with one, none and two.
            for (var i = 0; i < 6; i++)
            {
                using var client = await SignInAsync(server);
                var difficulty = i % 2 == 0 ? 0 : 2;
                var notes = difficulty == 0 ? TestCatalogue.EASY : TestCatalogue.HARD;
                var answer = await client.PlayAsync(TUTORIAL, difficulty, SimulatedPlay.Run(notes, TestCatalogue.LENGTH, difficulty, Enumerable.Range(0, i % 3).ToArray()));
                var counted = await CountedAsync(server, difficulty);
                // The player who has just played is the newest account, so its row is the one with
                // the highest user id. This holds only while ids grow with each sign-in, and it
                // spares the test from asking the API for the id.
                var own = counted.Single(c => c.Key.UserId == counted.Max(k => k.Key.UserId));
                // The percentage is the rank over the number of players with a score on this
                // chart, the new one included: rank 3 of 200 gives 1.5. It is compared to three
                // decimals.
                Assert.Equal(own.Rank * 100f / counted.Count, answer.Json.GetProperty("top_percent").GetSingle(), 3);
                var ranking = (await client.GetAsync($"api/product/{TUTORIAL}/rank?difficulty={difficulty}")).Json;
                Assert.Equal(own.Rank, ranking.GetProperty("rank_no").GetInt32());
                var rankers = ranking.GetProperty("rankers").EnumerateArray().ToList();
                // Take on both sides keeps the rows around the player, which come after the top,
                // out of this comparison. Only rank and score are compared.
                Assert.Equal(counted.Take(RankingsApi.TOP_COUNT).Select(c => (c.Rank, (int)c.Key.Value)),
                    rankers.Take(RankingsApi.TOP_COUNT).Select(r => (r.GetProperty("rank_no").GetInt32(), r.GetProperty("score").GetInt32())));
                // Below the top, the rows around the player follow it.
                if (own.Rank > RankingsApi.TOP_COUNT)
                    Assert.Contains(rankers.Skip(RankingsApi.TOP_COUNT), r => r.GetProperty("rank_no").GetInt32() == own.Rank);
            }
            await AssertRanksMatchCountingAsync(server);

            // Rows the feed never carried are seen once the store reloads, after a quiet time longer than the feed is kept.
            await FillAsync(server, random, 300, 100);
            // Moves the clock by exactly the keep time, with no request in between, so that the
            // next read finds the store's last state too old to be brought up to date from the
            // feed.
            time.Shift = RankingStore.KEEP;
            await AssertRanksMatchCountingAsync(server);
        }

        // The first server was disposed at the end of its block, so this one has only the database
        // to build its rankings from, including the hundred rows added late. Its clock starts
        // again without a shift.
        await using var restarted = await place.StartAsync(new ShiftedTime());
        await AssertRanksMatchCountingAsync(restarted);
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task TwoInstancesOnOneDatabaseAnswerTheSameRanks(string database)
    {
        // Both servers get the same folder, settings and database, but each has a clock and a
        // memory of its own, so a play on one can reach the other's rankings only through what
        // they share.
        await using var place = await Place.CreateAsync(database);
        await using var first = await place.StartAsync(new ShiftedTime());
        await using var second = await place.StartAsync(new ShiftedTime());
        var random = new Random(11);
        var players = new List<(ApiClient OnFirst, ApiClient OnSecond)>();
        try
        {
            for (var i = 0; i < 8; i++)
            {
                // One device id signs in on both instances, so that the two clients act for the
                // same account and a rank read on either one is about the same player.
                var device = Guid.NewGuid();
                players.Add((await SignInAsync(first, device), await SignInAsync(second, device)));
                var player = players[^1];
                // Each play ends on one instance, and every player's rank is read on both.
                var via = random.Next(2) == 0 ? player.OnFirst : player.OnSecond;
                var skipped = Enumerable.Range(0, random.Next(3)).ToArray();
                await via.PlayAsync(TUTORIAL, 2, SimulatedPlay.Run(TestCatalogue.HARD, TestCatalogue.LENGTH, 2, skipped));

                var counted = await CountedAsync(first, 2);
                // Ranks are gathered in sign-in order, for instance 2, 1, 3, and sorted before the
                // comparison with the counted 1, 2, 3. A rank given twice or left out would still
                // show.
                var ranks = new List<int>();
                // All players so far are read again after each play, not just the newest, because
                // one play can push earlier players down on both instances.
                foreach (var (onFirst, onSecond) in players)
                {
                    var a = (await onFirst.GetAsync($"api/product/{TUTORIAL}/rank?difficulty=2")).Json.GetProperty("rank_no").GetInt32();
                    var b = (await onSecond.GetAsync($"api/product/{TUTORIAL}/rank?difficulty=2")).Json.GetProperty("rank_no").GetInt32();
                    Assert.Equal(a, b);
                    ranks.Add(a);
                    // The league rank is only compared between the two instances; the counted
                    // ranks here cover the chart alone.
                    var hardA = (await onFirst.GetAsync("api/user/play-rank")).Json.GetProperty("hard_score_rank").GetInt64();
                    var hardB = (await onSecond.GetAsync("api/user/play-rank")).Json.GetProperty("hard_score_rank").GetInt64();
                    Assert.Equal(hardA, hardB);
                }
                // Only these players have played the chart: their ranks are the counted ones.
                Assert.Equal(counted.Select(c => c.Rank), ranks.Order());
            }
        }
        finally
        {
            // The list is filled inside the try block, so the clients signed in before a failure
            // are disposed too.
            foreach (var (onFirst, onSecond) in players)
            {
                onFirst.Dispose();
                onSecond.Dispose();
            }
        }
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task TheLeastRecentlyReadRankingIsDroppedPastTheBoundAndLoadedAgainWhenRead(string database)
    {
        // Ten players on each chart make 20 scores, past the bound of 12, while one chart alone
        // fits, even with the eleventh player who joins the easy one later.
        var loader = new GatedLoader();
        // Room for one of the two charts' rankings at a time.
        await using var service = await TestService.StartAsync(
            settings: new() { ["Tunova:RankingMaxScores"] = "12" }, configure: b => b.Services.AddSingleton(loader.Loader), database: database);
        var easy = RankingId.Track(TUTORIAL, 0);
        var hard = RankingId.Track(TUTORIAL, 2);
        var players = new List<ApiClient>();
        // Player i leaves out the first i notes on both charts, so a later player scores lower:
        // players[3] has exactly three players above it. Each round ends on the hard chart, which
        // leaves that ranking the more recently used of the two.
        for (var i = 0; i < 10; i++)
        {
            players.Add(await service.SignInAsync());
            await players[^1].PlayAsync(TUTORIAL, 0, SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0, Enumerable.Range(0, i).ToArray()));
            await players[^1].PlayAsync(TUTORIAL, 2, SimulatedPlay.Run(TestCatalogue.HARD, TestCatalogue.LENGTH, 2, Enumerable.Range(0, i).ToArray()));
        }
        // The loop's own plays can load rankings as well, so the checks below compare with the
        // counts reached here and not with zero.
        var (easyLoads, hardLoads) = (loader.Loads(easy), loader.Loads(hard));

        // Reading the hard chart drops the easy one, which the feed then no longer keeps up to date ...
        var hardRank = (await players[3].GetAsync($"api/product/{TUTORIAL}/rank?difficulty=2")).Json.GetProperty("rank_no").GetInt32();
        using (var late = await service.SignInAsync())
            await late.PlayAsync(TUTORIAL, 0, SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0));
        // ... so reading it again loads it, with the play ended while it was away.
        var easyRank = (await players[3].GetAsync($"api/product/{TUTORIAL}/rank?difficulty=0")).Json.GetProperty("rank_no").GetInt32();

        // Players 0, 1 and 2 left out fewer notes, so player 3 is fourth.
        Assert.Equal(4, hardRank);
        // The late player left out none and so also stands above player 3, which moves it from
        // fourth to fifth. A stale easy ranking would still answer 4.
        Assert.Equal(5, easyRank);
        // The late play and the read after it cost one load between them.
        Assert.Equal(easyLoads + 1, loader.Loads(easy));
        // The hard ranking was still in memory when it was read, so no load was added for it.
        Assert.Equal(hardLoads, loader.Loads(hard));
        players.ForEach(p => p.Dispose());
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task ARankingStillLoadingHoldsUpOnlyItsOwnReads(string database)
    {
        var loader = new GatedLoader();
        await using var service = await TestService.StartAsync(configure: b => b.Services.AddSingleton(loader.Loader), database: database);
        var slow = RankingId.Track(TUTORIAL, 2);
        // The gate has to be in place before the first read: a load that finds none runs straight
        // through, and Started looks the gate up and throws if it is missing.
        loader.Hold(slow);

        // Neither read is awaited here; both have to be under way while the load is held, so that
        // the second one meets a load in progress.
        var slowReads = new[] { ReadAsync(service, slow), ReadAsync(service, slow) };
        // Waits until the load is really inside the gate, since otherwise the other chart might be
        // read before anything was being held up. The time limit turns a hang into a failed test.
        await loader.Started(slow).WaitAsync(TimeSpan.FromSeconds(30));
        var other = await ReadAsync(service, RankingId.Track(TUTORIAL, 0)).WaitAsync(TimeSpan.FromSeconds(30));

        // Checked before the release, which shows that the other chart's read finished while both
        // of these were still waiting.
        Assert.All(slowReads, r => Assert.False(r.IsCompleted));
        loader.Release(slow);
        await Task.WhenAll(slowReads).WaitAsync(TimeSpan.FromSeconds(30));
        // Two reads and one load: the second read waited for the first one's load and started none
        // itself.
        Assert.Equal(1, loader.Loads(slow));
        Assert.NotNull(other);
    }

    /// <summary>
    /// Each read gets a scope, and with it a database context, of its own, because a context can't
    /// serve two operations at once and the test runs reads side by side.
    /// </summary>
    private static async Task<RankList> ReadAsync(TestService service, RankingId id)
    {
        using var scope = service.Server.Services.CreateScope();
        var store = scope.ServiceProvider.GetRequiredService<RankingStore>();
        return await store.GetAsync(scope.ServiceProvider.GetRequiredService<TunovaDb>(), id, store.Now(), CancellationToken.None);
    }

    /// <summary>The service's loader, counting its loads, with rankings that the test holds back until it lets them go.</summary>
    private sealed class GatedLoader
    {
        /// <summary>
        /// Concurrent, because loads can run on several threads while the test reads the counts.
        /// </summary>
        private readonly System.Collections.Concurrent.ConcurrentDictionary<RankingId, int> loads = new();
        /// <summary>
        /// Started tells the test that a load has arrived, and Go lets that load continue. An entry
        /// stays after its release, so later loads of the same ranking find Go completed and pass
        /// without waiting.
        /// </summary>
        private readonly System.Collections.Concurrent.ConcurrentDictionary<RankingId, (TaskCompletionSource Started, TaskCompletionSource Go)> held = new();

        public int Loads(RankingId id) => loads.GetValueOrDefault(id);

        /// <summary>
        /// Continuations run asynchronously so that completing one side doesn't run the waiting
        /// code of the other inside the same call, such as the test's next steps within the loader.
        /// </summary>
        public void Hold(RankingId id) => held[id] = (new(TaskCreationOptions.RunContinuationsAsynchronously), new(TaskCreationOptions.RunContinuationsAsynchronously));

        public Task Started(RankingId id) => held[id].Started.Task;

        /// <summary>
        /// May be called once for each Hold, since SetResult throws on a task that is already
        /// complete.
        /// </summary>
        public void Release(RankingId id) => held[id].Go.SetResult();

        /// <summary>
        /// Typed as the base class, so that AddSingleton registers it as RankingLoader, the type it
        /// is to be resolved by. Each read makes a new loader, but they all count and wait through
        /// this object.
        /// </summary>
        public RankingLoader Loader => new Gated(this);

        private sealed class Gated(GatedLoader gates) : RankingLoader
        {
            public override async Task<List<RankKey>> LoadAsync(TunovaDb db, RankingId id, CancellationToken cancellationToken)
            {
                // Counted before the wait, so a load that is still held already shows in Loads.
                gates.loads.AddOrUpdate(id, 1, (_, n) => n + 1);
                if (gates.held.TryGetValue(id, out var gate))
                {
                    // TrySetResult and not SetResult, because a second load of the same ranking
                    // passes here too and must not throw.
                    gate.Started.TrySetResult();
                    await gate.Go.Task;
                }
                return await base.LoadAsync(db, id, cancellationToken);
            }
        }
    }

    /// <summary>
    /// Without a device id, a new one is made, so each such call is a new player. The caller
    /// disposes the client.
    /// </summary>
    private static async Task<ApiClient> SignInAsync(EmbeddedServer server, Guid? device = null)
    {
        var client = new ApiClient(server.BaseAddress);
        await client.LoginAsync(device ?? Guid.NewGuid());
        return client;
    }

    /// <summary>Stores best scores on two charts and league entries, with few values and few times so that ties are common.</summary>
    private static async Task FillAsync(EmbeddedServer server, Random random, int first, int count)
    {
        // The rows go past the API, so the running server gets no notice of them. The range from
        // first to first + count keeps nicknames apart between calls: 0 and 300, then 300 and 100,
        // give r0 to r399.
        using var scope = server.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<TunovaDb>();
        var period = scope.ServiceProvider.GetRequiredService<RankingPeriod>().Current;
        var users = Enumerable.Range(first, count).Select(i => new User { Nickname = $"r{i}", NicknameKey = $"R{i}", CreatedAt = i }).ToList();
        db.Users.AddRange(users);
        // Saved before the scores are built, because the users get their database ids here and the
        // rows below refer to them.
        await db.SaveChangesAsync();
        foreach (var user in users)
        {
            // About three players in four get a score on each chart. Five scores and three times
            // make 15 combinations, so 300 players put some 15 on each, and the user id often has
            // to decide.
            foreach (var difficulty in new[] { 0, 2 })
                if (random.Next(4) > 0)
                    db.BestScores.Add(new BestScore
                    {
                        UserId = user.Id,
                        ProductId = TUTORIAL,
                        Difficulty = difficulty,
                        Score = random.Next(1, 6) * 10_000,
                        AchievedAt = 1000 + random.Next(3),
                        PlayCount = 1,
                    });
            // One in four hard scores and combo counts is zero on average, which gives the league
            // check entries that must stay out of the ranking.
            db.LeagueEntries.Add(new LeagueEntry
            {
                UserId = user.Id,
                Period = period,
                HardScore = random.Next(4) * 1000,
                HardScoreAt = random.Next(3),
                FullComboCount = random.Next(4),
                FullComboAt = random.Next(3),
            });
        }
        await db.SaveChangesAsync();
    }

    /// <summary>
    /// No two keys of a ranking share a rank, because the user id settles what value and time leave
    /// equal. With 20,000 points each, user 3 at time 1000 is first, user 9 at 1000 second and user
    /// 7 at 1001 third.
    /// </summary>
    private sealed record Counted(RankKey Key, int Rank);

    /// <summary>Each key's rank as 1 + the count of keys that stand higher by the ranking rule, in ranking order.</summary>
    private static List<Counted> Count(List<RankKey> keys) => keys
        .Select(k => new Counted(k, 1 + keys.Count(o => o.Value > k.Value || (o.Value == k.Value && (o.At < k.At || (o.At == k.At && o.UserId < k.UserId))))))
        .OrderBy(c => c.Rank).ToList();

    private static async Task<List<Counted>> CountedAsync(EmbeddedServer server, int difficulty)
    {
        using var scope = server.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<TunovaDb>();
        // The rows are fetched first and counted in memory, so the expected ranks don't depend on
        // how a database sorts.
        return Count(await db.BestScores.Where(b => b.ProductId == TUTORIAL && b.Difficulty == difficulty)
            .Select(b => new RankKey(b.Score, b.AchievedAt, b.UserId)).ToListAsync());
    }

    private static async Task AssertRanksMatchCountingAsync(EmbeddedServer server)
    {
        using var scope = server.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<TunovaDb>();
        var store = scope.ServiceProvider.GetRequiredService<RankingStore>();
        var ranking = scope.ServiceProvider.GetRequiredService<TrackRanking>();
        foreach (var difficulty in new[] { 0, 2 })
        {
            var counted = await CountedAsync(server, difficulty);
            foreach (var c in counted)
            {
                // Built from the counted key and not read as an entity; it carries the chart,
                // score, time and user that place a player.
                var standing = await ranking.StandingAsync(new BestScore
                {
                    UserId = c.Key.UserId,
                    ProductId = TUTORIAL,
                    Difficulty = difficulty,
                    Score = (int)c.Key.Value,
                    AchievedAt = c.Key.At,
                }, CancellationToken.None);
                Assert.Equal((c.Rank, counted.Count), (standing.Rank, standing.Total));
            }
            // Compares rank and score only. Fewer than 50 scores would shorten both sides alike.
            var top = await ranking.TopAsync(TUTORIAL, difficulty, 50, CancellationToken.None);
            Assert.Equal(counted.Take(50).Select(c => (c.Rank, (int)c.Key.Value)), top.Select(r => (r.RankNo, r.Score)));
        }

        var period = scope.ServiceProvider.GetRequiredService<RankingPeriod>().Current;
        var entries = await db.LeagueEntries.Where(e => e.Period == period).ToListAsync();
        // An entry with a zero value has no place in that league, so it is left out of the
        // expected keys. The same player may still be ranked in the other league.
        var leagues = new (RankingKind Kind, List<RankKey> Keys)[]
        {
            (RankingKind.HardScore, entries.Where(e => e.HardScore > 0).Select(e => new RankKey(e.HardScore, e.HardScoreAt, e.UserId)).ToList()),
            (RankingKind.FullCombo, entries.Where(e => e.FullComboCount > 0).Select(e => new RankKey(e.FullComboCount, e.FullComboAt, e.UserId)).ToList()),
        };
        foreach (var (kind, keys) in leagues)
        {
            var list = await store.GetAsync(db, RankingId.League(kind, period), store.Now(), CancellationToken.None);
            var counted = Count(keys);
            // Compares whole keys over the full list, so two tied players in the wrong order fail
            // here.
            Assert.Equal(counted.Select(c => c.Key), list.Range(0, list.Count));
            Assert.All(counted, c => Assert.Equal(c.Rank, list.RankOf(c.Key)));
        }
    }

    /// <summary>A data folder and a database that several service instances, one after another or side by side, share.</summary>
    private sealed class Place : IAsyncDisposable
    {
        private readonly string dataDir;
        private readonly string? postgres;
        // The simulated plays end at once: the check that a play took its chart's time has tests of its own.
        private readonly Dictionary<string, string?> settings = new() { ["Tunova:CheckPlayLength"] = "false" };

        /// <summary>
        /// Without a connection string, the settings name no provider and the service uses its
        /// default database.
        /// </summary>
        private Place(string dataDir, string? postgres)
        {
            this.dataDir = dataDir;
            this.postgres = postgres;
            if (postgres is null) return;
            settings["Tunova:DatabaseProvider"] = "postgres";
            settings["Tunova:ConnectionString"] = postgres;
        }

        public static async Task<Place> CreateAsync(string database)
        {
            // A new folder for each place, so that tests running at the same time don't share
            // files.
            var dataDir = Path.Combine(Path.GetTempPath(), "tunova-server-tests", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dataDir);
            return new Place(dataDir, database == TestDatabases.POSTGRES ? await TestDatabases.CreatePostgresAsync() : null);
        }

        /// <summary>
        /// Can be called repeatedly: each server gets the same folder and settings, and the given
        /// clock under the TimeProvider type.
        /// </summary>
        public Task<EmbeddedServer> StartAsync(TimeProvider time) =>
            EmbeddedServer.StartAsync(dataDir, TestCatalogue.Create(), settings, (WebApplicationBuilder builder) => builder.Services.AddSingleton(time));

        public async ValueTask DisposeAsync()
        {
            // Pooled SQLite connections keep the database file open after the servers stop, and on
            // Windows an open file would make the folder's deletion fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (postgres is not null) await TestDatabases.DropPostgresAsync(postgres);
            Directory.Delete(dataDir, true);
        }
    }
}
