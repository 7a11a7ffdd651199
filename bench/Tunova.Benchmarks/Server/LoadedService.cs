/*
 * Hosts the game service inside the benchmark process and drives it over HTTP the way a player's
 * client would. StartAsync brings up the servers, fetches the tutorial's chart through the
 * service's own API and plays it in the engine to obtain an input log, a score and hit counts.
 * These stay fixed for the object's life and are shared by concurrent calls, which send them with
 * each play end. A play is two requests in order: the start returns an id, and the end is posted
 * to that id. DisposeAsync stops the servers before removing their database and folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Tunova.Benchmarks.Server.Load;
using Tunova.Ingame;
using Tunova.Ingame.NoteSystem;
using Tunova.Server;
using Tunova.Server.Demo;

namespace Tunova.Benchmarks.Server;

/// <summary>
/// A service on 127.0.0.1 with a small generated catalogue, signed-in clients, and a recorded play of the tutorial's
/// hard chart (played by the engine's own test mode) whose end can be submitted again and again. On PostgreSQL it can
/// be several instances on one database.
/// </summary>
public sealed class LoadedService : IAsyncDisposable
{
    /// <summary>
    /// Shared by all the instances, and deleted with its contents in DisposeAsync.
    /// </summary>
    private readonly string dataDir;
    private readonly string? postgres;

    private LoadedService(IReadOnlyList<EmbeddedServer> servers, string dataDir, string? postgres, long tutorialId, byte[] log, int score, int[] hits)
    {
        Servers = servers;
        this.dataDir = dataDir;
        this.postgres = postgres;
        TutorialId = tutorialId;
        Log = log;
        Score = score;
        Hits = hits;
    }

    /// <summary>The first instance.</summary>
    public EmbeddedServer Server => Servers[0];

    public IReadOnlyList<EmbeddedServer> Servers { get; }

    public long TutorialId { get; }

    /// <summary>
    /// The simulated play's inputs in serialised form, sent as the binary play log; concurrent
    /// plays read the same array, so it must not be modified.
    /// </summary>
    public byte[] Log { get; }

    public int Score { get; }

    /// <summary>
    /// Perfect, great, good, bad and miss counts, in that order; EndForm pairs them with its field
    /// names by index.
    /// </summary>
    public int[] Hits { get; }

    /// <summary>
    /// Starts the service on SQLite, or with TUNOVA_BENCH_POSTGRES set on a PostgreSQL database of its own with
    /// <paramref name="instances"/> instances side by side.
    /// </summary>
    public static async Task<LoadedService> StartAsync(int instances = 1)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "tunova-bench", Guid.NewGuid().ToString("N"));
        // The returned value is used both as the servers' connection string and as the argument
        // that drops the database at the end.
        var postgres = BenchDatabases.Server == null ? null : await BenchDatabases.CreateAsync("service");
        var options = new DemoCatalogueOptions(TrackLimit: 2, MaxSeconds: 60);
        var servers = new List<EmbeddedServer>();
        // SQLite gets one server whatever was asked for: instances = 2 starts one there and two on
        // PostgreSQL. On PostgreSQL the count must be at least 1, because the first server is used
        // just below. The servers start one after another, so the first has finished starting
        // before the next opens the same folder and database.
        for (var i = 0; i < (postgres == null ? 1 : instances); i++)
            servers.Add(await EmbeddedServer.StartAsync(dataDir,
                folder => new DemoCatalogueGenerator(options, NullLogger.Instance).LoadOrGenerate(folder),
                Settings(postgres),
                builder => builder.Logging.SetMinimumLevel(LogLevel.Warning)));
        var server = servers[0];

        using var client = await SignInAsync(server);
        // The tutorial's product id comes from the service's configuration, and that product's
        // detail then gives the chart's length and pattern addresses.
        var config = await GetJsonAsync(client, "api/v2/config");
        var tutorial = config.GetProperty("TUTORIAL_PID").GetInt64();
        var detail = await GetJsonAsync(client, $"api/product/{tutorial}");
        var length = detail.GetProperty("length").GetSingle();
        // Index 2 is the hard chart, the same number that is sent as the difficulty when a play is
        // registered and ended; the three must stay in step, or the log would belong to another
        // chart.
        var pattern = await client.GetStringAsync(detail.GetProperty("pattern_file_url")[2].GetString());
        if (!NoteInfo.TryParseArray(pattern, out var infos) || !NotePattern.TrySplit(infos, length, out var notes))
            throw new InvalidDataException("The tutorial's hard chart cannot be read.");

        var logic = new IngameLogic2(notes.Notes, length + 2, 2, false, true);
        // Steps the engine through the song at 60 frames per second until 2 seconds past its end.
        // A chart of 60 seconds takes about 3720 steps. Each time is computed from the frame
        // number instead of being summed, so rounding errors do not build up.
        for (var frame = 0; frame * (1f / 60) <= length + 2; frame++) logic.Seek(frame * (1f / 60), 0);
        var result = logic.IngameResult;
        // Score and hit counts come from the same simulated result as the log, so the three agree
        // when the service replays the play.
        return new LoadedService(servers, dataDir, postgres, tutorial, InputLog.ToBytes(result.InputInfos), Util.DoubleScoreToIntScore(result.TotalScore),
            [result.HitCountPerfect, result.HitCountGreat, result.HitCountGood, result.HitCountBad, result.MissCount]);
    }

    /// <summary>
    /// Sign-ins unlimited and play ends accepted at once (the recorded play is sent again without waiting for its
    /// length), on <paramref name="postgres"/> when given.
    /// </summary>
    private static Dictionary<string, string?> Settings(string? postgres)
    {
        var settings = new Dictionary<string, string?> { ["Tunova:LoginPermitsPerMinute"] = "1000000", ["Tunova:CheckPlayLength"] = "false" };
        if (postgres != null)
        {
            settings["Tunova:DatabaseProvider"] = "postgres";
            settings["Tunova:ConnectionString"] = postgres;
        }
        return settings;
    }

    /// <summary>The service's PostgreSQL database; null on SQLite.</summary>
    public string? Postgres => postgres;

    /// <summary>
    /// Each call signs in with a new GUID as the access token, so clients do not share an identity.
    /// The session token goes into the client's default headers, which is why plays on such a
    /// client pass no token of their own. The caller disposes the client.
    /// </summary>
    public static async Task<HttpClient> SignInAsync(EmbeddedServer server)
    {
        // The one-client PlayAsync overload takes its target from this base address, so it has to
        // be set.
        var client = new HttpClient { BaseAddress = server.BaseAddress };
        var login = await client.PostAsync("api/user/login", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["type"] = "anony",
            ["access_token"] = Guid.NewGuid().ToString("D"),
        }));
        var token = JsonDocument.Parse(await login.Content.ReadAsStringAsync()).RootElement.GetProperty("token").GetString()!;
        client.DefaultRequestHeaders.Add("X-Authorization", token);
        return client;
    }

    /// <summary>
    /// Throws on a status outside the 200 range. The clone gives callers an element that does not
    /// depend on the parsed document's lifetime.
    /// </summary>
    public static async Task<JsonElement> GetJsonAsync(HttpClient client, string path)
    {
        using var response = await client.GetAsync(path);
        response.EnsureSuccessStatusCode();
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>Registers a play of the tutorial's hard chart and submits the recorded end, as the game does.</summary>
    public Task PlayAsync(HttpClient client) => PlayAsync(client, client.BaseAddress!, null);

    /// <summary>
    /// A new player's first minute: sign-in, play start, play end, three round trips to <paramref name="address"/> on a
    /// client shared by many players, so each request carries its own token.
    /// </summary>
    public async Task JourneyAsync(HttpClient http, Uri address, Latencies? latencies = null)
    {
        // The time runs until the token has been read from the body, not just until the headers
        // arrive.
        var watch = Stopwatch.StartNew();
        using var login = await http.PostAsync(new Uri(address, "api/user/login"), new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["type"] = "anony",
            ["access_token"] = Guid.NewGuid().ToString("D"),
        }));
        login.EnsureSuccessStatusCode();
        var token = JsonDocument.Parse(await login.Content.ReadAsStringAsync()).RootElement.GetProperty("token").GetString()!;
        latencies?.Add("sign-in", watch.Elapsed);
        await PlayAsync(http, address, token, latencies);
    }

    /// <summary>
    /// A null token means the client already carries one in its default headers; otherwise the
    /// token is set on both requests, since a shared client's defaults would apply to all its
    /// players.
    /// </summary>
    private async Task PlayAsync(HttpClient http, Uri address, string? token, Latencies? latencies = null)
    {
        var watch = Stopwatch.StartNew();
        using var startRequest = new HttpRequestMessage(HttpMethod.Post, new Uri(address, "api/play/request"))
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["product_id"] = TutorialId.ToString(CultureInfo.InvariantCulture),
                ["difficulty"] = "2",
            }),
        };
        if (token != null) startRequest.Headers.Add("X-Authorization", token);
        using var start = await http.SendAsync(startRequest);
        start.EnsureSuccessStatusCode();
        // The service's id for this play, which addresses the end request; the end therefore
        // cannot be sent before the start has been answered.
        var playId = JsonDocument.Parse(await start.Content.ReadAsStringAsync()).RootElement.GetProperty("request_id").GetInt64();
        latencies?.Add("play start", watch.Elapsed);
        // Restarted so that the end's time leaves out the start; it does include building the
        // form.
        watch.Restart();

        using var endRequest = new HttpRequestMessage(HttpMethod.Post, new Uri(address, $"api/play/request/{playId}")) { Content = EndForm() };
        if (token != null) endRequest.Headers.Add("X-Authorization", token);
        using var end = await http.SendAsync(endRequest);
        end.EnsureSuccessStatusCode();
        await end.Content.LoadIntoBufferAsync();
        latencies?.Add("play end", watch.Elapsed);
    }

    /// <summary>
    /// Builds a new form for each call, because disposing a request also disposes its content. The
    /// play's own values come from the recorded result, the rest are constants.
    /// </summary>
    private MultipartFormDataContent EndForm()
    {
        var form = new MultipartFormDataContent();
        void Field(string key, string value) => form.Add(new StringContent(value), key);
        Field("product_id", TutorialId.ToString(CultureInfo.InvariantCulture));
        Field("difficulty", "2");
        Field("score", Score.ToString(CultureInfo.InvariantCulture));
        Field("play_type", "0");
        Field("is_fullcombo", "1");
        Field("play_duration", "62");
        Field("note_speed", "350600");
        Field("sync_time", "0");
        Field("play_log", "");
        // The log travels as a file part with a file name, while the text field play_log is sent
        // empty.
        var bytes = new ByteArrayContent(Log);
        bytes.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        form.Add(bytes, "play_log_binary", "play_log_binary.dat");
        Field("device", "bench");
        Field("retry", "0");
        string[] names = ["hit_perfect", "hit_great", "hit_good", "hit_bad", "miss"];
        // Relies on names and Hits having the same order and length: Hits[0] is sent as
        // hit_perfect and Hits[4] as miss.
        for (var i = 0; i < names.Length; i++) Field(names[i], Hits[i].ToString(CultureInfo.InvariantCulture));
        return form;
    }

    public async ValueTask DisposeAsync()
    {
        // Order matters: the servers stop using the database and folder first. Pooled SQLite
        // connections can keep their files open after being closed, so the pools are cleared
        // before the folder is deleted.
        foreach (var server in Servers) await server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (postgres != null) await BenchDatabases.DropAsync(postgres);
        Directory.Delete(dataDir, true);
    }
}
