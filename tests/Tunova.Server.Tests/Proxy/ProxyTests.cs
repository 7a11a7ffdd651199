/*
 * Runs one long scenario whose phases build on each other: sign-ins, a shared upload, plays during
 * a kill, then a database outage. Requests normally go from ApiClient through nginx to either of
 * two service processes, while some checks address one instance directly. The instances reach
 * PostgreSQL through a TcpRelay, so the test can cut them off while the database keeps running and
 * its own queries still get through. Instance b is killed during the plays, so the later health
 * checks use a.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Npgsql;
using Tunova.Server.Health;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Proxy;

/// <summary>
/// Two service processes on one PostgreSQL database behind a real nginx, as a deployment runs them: players from many
/// addresses, one instance killed mid-run, the database cut off and back.
/// </summary>
public sealed class ProxyTests
{
    private const long TUTORIAL = 1;
    private const int PLAYERS = 40;
    private const int PLAYS_EACH = 4;
    /// <summary>
    /// Kept low so that a few sign-ins from one address reach the limit, while one sign-in from
    /// each of forty addresses does not.
    /// </summary>
    private const int LOGIN_PERMITS = 3;

    /// <summary>What nginx answers when the instance it sent a request to died under it: the game sends such requests again.</summary>
    private static readonly HttpStatusCode[] RESEND = [HttpStatusCode.BadGateway, HttpStatusCode.ServiceUnavailable, HttpStatusCode.GatewayTimeout];

    [ProxyFact]
    public async Task TwoInstancesBehindNginxServePlayersFromTheirOwnAddressesSurviveAKillAndReportTheDatabase()
    {
        // The attribute skips the test when something is missing, unless the environment demands
        // it. In that case these two assertions fail with the reason.
        Assert.True(NginxProxy.Executable != null, "nginx is not installed: install the Debian package nginx (CI does)");
        Assert.True(TestDatabases.PostgresServer != null, "TUNOVA_TEST_POSTGRES names no PostgreSQL server");
        var postgres = await TestDatabases.CreatePostgresAsync();
        var dataDir = TestService.NewDataDir();
        try
        {
            // The catalogue is seeded once beforehand; the instances find it there.
            await (await EmbeddedServer.StartAsync(dataDir, TestCatalogue.Create(),
                new Dictionary<string, string?> { ["Tunova:DatabaseProvider"] = "postgres", ["Tunova:ConnectionString"] = postgres })).DisposeAsync();
            // Parsed only to learn where the real server listens, so the relay can be pointed at
            // it.
            var server = new NpgsqlConnectionStringBuilder(postgres);
            // The relay needs a numeric endpoint, and First throws when the host has no IPv4
            // address.
            var serverAddress = (await Dns.GetHostAddressesAsync(server.Host!)).First(a => a.AddressFamily == AddressFamily.InterNetwork);
            await using var relay = new TcpRelay(new IPEndPoint(serverAddress, server.Port));
            // Both instances get the same settings. Their connection string leads to the relay,
            // nginx's address is listed as a known proxy so that the forwarded player address
            // counts, and the length check is off because plays here end right after they start.
            var settings = new Dictionary<string, string>
            {
                ["Tunova:DatabaseProvider"] = "postgres",
                ["Tunova:ConnectionString"] = new NpgsqlConnectionStringBuilder(postgres) { Host = "127.0.0.1", Port = relay.Port }.ToString(),
                ["Tunova:DatabasePoolSize"] = "10",
                ["Tunova:PostgresWriteConnections"] = "6",
                ["Tunova:KnownProxies:0"] = "127.0.0.1",
                ["Tunova:LoginPermitsPerMinute"] = LOGIN_PERMITS.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["Tunova:CheckPlayLength"] = "false",
            };
            // Both processes share one data folder and one database, which the upload phase below
            // relies on.
            var started = await Task.WhenAll(ServiceProcess.StartAsync(dataDir, settings), ServiceProcess.StartAsync(dataDir, settings));
            // Disposal runs in reverse: nginx, then b, then a, then the relay. The finally block
            // drops the database only after that, when the instances no longer hold connections to
            // it.
            using var a = started[0];
            using var b = started[1];
            using var nginx = await NginxProxy.StartAsync([a.BaseAddress, b.BaseAddress]);

            // nginx sets X-Forwarded-For from the address each player connects from.
            await OutsideTheLastSecondsOfAMinuteAsync();
            var players = Enumerable.Range(0, PLAYERS).Select(i => new ApiClient(nginx.BaseAddress, From(PlayerAddress(i)))).ToList();
            // If the service took nginx's address for everyone's, forty sign-ins would far exceed
            // the limit of three and most would be refused.
            var logins = await Task.WhenAll(players.Select(p => p.LoginAsync(Guid.NewGuid())));
            Assert.All(logins, login => Assert.Equal(HttpStatusCode.OK, login.Status));
            using (var samePlayer = new ApiClient(nginx.BaseAddress, From(PlayerAddress(0))))
            {
                var more = new List<HttpStatusCode>();
                // This address has already signed in once, so with a limit of 3 the next two pass
                // and the third is refused. nginx alternates between the instances, so an instance
                // counting alone would see at most three of the four and refuse none: the count
                // has to be shared.
                for (var i = 1; i <= LOGIN_PERMITS; i++) more.Add((await samePlayer.LoginAsync(Guid.NewGuid())).Status);
                Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.OK, LOGIN_PERMITS - 1), HttpStatusCode.TooManyRequests], more);
            }
            // Together with the next line this shows that nginx really spread the sign-ins,
            // without which the shared limit would prove nothing.
            Assert.Contains(a.Output, line => line.Contains("/api/user/login answered 200"));
            Assert.Contains(b.Output, line => line.Contains("/api/user/login answered 200"));
            Assert.Equal(HttpStatusCode.NotFound, (await players[0].GetAsync("oidc/jwks")).Status);
            Assert.Contains(a.Output, line => line.Contains("not a development provider"));

            // An upload taken by one instance is followed through the other to its track: the job is a row, the file shared.
            using (var throughA = new ApiClient(a.BaseAddress))
            using (var throughB = new ApiClient(b.BaseAddress))
            {
                Assert.Equal(HttpStatusCode.OK, (await throughA.LoginAsync(Guid.NewGuid())).Status);
                // The token was issued by a and is used on b, so either instance must accept the
                // other's tokens.
                throughB.UseToken(throughA.Token);
                var created = await throughA.SendAsync(Music.Uploads.Upload(Music.Uploads.ClickTrack(), "clicks.wav"));
                Assert.Equal(HttpStatusCode.Accepted, created.Status);
                // Polls through b for a job that a accepted, which works only when the job's state
                // lives outside the process.
                var done = await Music.Uploads.WaitAsync(throughB, created.Json.GetProperty("job_id").GetString()!);
                Assert.Equal("done", done.GetProperty("state").GetString());
                var track = done.GetProperty("product_id").GetInt64();
                Assert.Equal(HttpStatusCode.OK, (await throughB.GetAsync($"api/product/{track}")).Status);
            }

            // Every player plays on while one instance is killed; what went unanswered is sent again, as the game does.
            var play = SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0);
            var score = Util.DoubleScoreToIntScore(play.TotalScore);
            // The players' loops run concurrently, so the ids need a collection that takes
            // parallel additions.
            var answered = new ConcurrentBag<long>();
            var kill = 0;
            await Task.WhenAll(players.Select(async player =>
            {
                for (var k = 0; k < PLAYS_EACH; k++)
                {
                    // A start that is sent again may open a second play. The id is read from the
                    // answer that finally arrived, so the end below refers to the play the client
                    // knows about.
                    var start = await SendAgainAsync(() => player.PostFormAsync("api/play/request", ("product_id", "1"), ("difficulty", "0")));
                    Assert.Equal(HttpStatusCode.OK, start.Status);
                    var playId = start.Json.GetProperty("request_id").GetInt64();
                    // The instance may die after storing the end but before answering. The
                    // repeated request must then still get OK, though its play has already ended.
                    var end = await SendAgainAsync(() => player.EndPlayAsync(playId, TUTORIAL, 0, score, 0, play.IsFullCombo, 8f, play.HitCounts, play.Log));
                    Assert.Equal(HttpStatusCode.OK, end.Status);
                    answered.Add(playId);
                    // Exchange returns the previous value, so just one loop sees 0 and kills b,
                    // however many pass the count together. It happens once forty of the 160 plays
                    // are answered, with most still to come.
                    if (answered.Count >= PLAYERS && Interlocked.Exchange(ref kill, 1) == 0) b.Kill();
                }
            }));
            // Guards the scenario itself: had b never been killed, the checks around it would pass
            // without testing anything.
            Assert.Equal(1, kill);
            Assert.Equal(PLAYERS * PLAYS_EACH, answered.Count);
            // Each play a client was told is finished must be in the database. An id left over
            // here is a result lost with the killed instance.
            Assert.Empty(answered.Except(await StoredPlaysAsync(postgres)));

            // Cut off from the database the instance says it is not ready, and ready again once it is back.
            await relay.CutAsync();
            var down = await HealthAsync(a, HttpStatusCode.ServiceUnavailable);
            Assert.Equal(HealthApi.MESSAGE_DATABASE, down.Message);
            // Being alive does not depend on the database: the process still answers while it
            // reports itself not ready.
            Assert.Equal(HttpStatusCode.OK, (await new ApiClient(a.BaseAddress).GetAsync("health/live")).Status);
            relay.Restore();
            await HealthAsync(a, HttpStatusCode.OK);
            foreach (var player in players) player.Dispose();
        }
        finally
        {
            await TestDatabases.DropPostgresAsync(postgres);
        }
    }

    /// <summary>Player i's own loopback address: Linux answers on all of 127.0.0.0/8.</summary>
    private static IPAddress PlayerAddress(int i) => IPAddress.Parse($"127.0.0.{10 + i}");

    /// <summary>A handler whose connections leave from <paramref name="local"/>.</summary>
    private static SocketsHttpHandler From(IPAddress local) => new()
    {
        ConnectCallback = async (context, cancellationToken) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                // Binding before connecting fixes the source address that nginx sees; port 0 lets
                // the system pick a free one.
                socket.Bind(new IPEndPoint(local, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancellationToken);
                // The stream now owns the socket and closes it. Until this point nothing else
                // would, hence the Dispose in the catch.
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    };

    /// <summary>
    /// Takes a function, not a request, so each attempt builds a fresh one.
    /// </summary>
    private static async Task<ApiClient.Answer> SendAgainAsync(Func<Task<ApiClient.Answer>> send)
    {
        for (var attempt = 1; ; attempt++)
        {
            var answer = await send();
            // Any status outside RESEND is returned at once, refusals included. The fifth attempt
            // is returned whatever it says, leaving the judgement to the caller, after at most
            // four waits of 200 ms.
            if (!RESEND.Contains(answer.Status) || attempt == 5) return answer;
            await Task.Delay(200);
        }
    }

    /// <summary>The sign-in limit counts by the minute: its refusal must not fall into the next one.</summary>
    private static async Task OutsideTheLastSecondsOfAMinuteAsync()
    {
        var second = DateTime.UtcNow.Second;
        // At second 45 this waits 16 s and at 59 it waits 2 s, landing about one second into the
        // next minute. Earlier than 45, at least 15 s remain for the sign-ins.
        if (second >= 45) await Task.Delay(TimeSpan.FromSeconds(61 - second));
    }

    private static async Task<ApiClient.Answer> HealthAsync(ServiceProcess service, HttpStatusCode expected)
    {
        using var client = new ApiClient(service.BaseAddress);
        var answer = await client.GetAsync("health/ready");
        // The state changes some time after the cut or the return, so it is polled up to 100
        // times, 200 ms apart: about 20 s plus the requests themselves.
        for (var i = 0; i < 100 && answer.Status != expected; i++)
        {
            await Task.Delay(200);
            answer = await client.GetAsync("health/ready");
        }
        Assert.Equal(expected, answer.Status);
        return answer;
    }

    /// <summary>The plays whose end is stored with its answer.</summary>
    private static async Task<HashSet<long>> StoredPlaysAsync(string postgres)
    {
        // Connects straight to the server, not through the relay.
        await using var connection = new NpgsqlConnection(postgres);
        await connection.OpenAsync();
        // The quotes are needed because PostgreSQL folds unquoted names to lower case. An end time
        // without a stored answer does not count as a finished play.
        await using var read = new NpgsqlCommand("""SELECT "Id" FROM "Plays" WHERE "EndedAt" IS NOT NULL AND "Answer" IS NOT NULL""", connection);
        await using var rows = await read.ExecuteReaderAsync();
        var stored = new HashSet<long>();
        while (await rows.ReadAsync()) stored.Add(rows.GetInt64(0));
        return stored;
    }
}
