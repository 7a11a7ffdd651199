/*
 * Plays the part of many game clients at once against a list of service instances and keeps what
 * the run is judged by. RunAsync signs in, fetches the tutorial and its chart, and starts one
 * PlayerAsync loop per player. Each API request passes through SendAsync, which picks the
 * instance, times the answer, sends again on a broken connection and counts refusals. The loops
 * share the counters and collections below, which is why these are changed through Interlocked or
 * concurrent types.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

namespace Tunova.LoadRun;

/// <summary>
/// The simulated players: each signs in, then plays the tutorial's easy chart over and over until the run ends, waiting
/// the chart's length between start and end, and reads the ranking after each play. A request that gets no answer
/// (the service was killed) is sent again, to the next instance, until it is answered.
/// </summary>
public sealed class LoadRunner(HttpClient http, IReadOnlyList<ServiceProcess> services)
{
    /// <summary>
    /// Milliseconds per request kind plus Phase. Refused requests are in here too, since they were
    /// answered; sends that broke off are not.
    /// </summary>
    private readonly ConcurrentDictionary<string, ConcurrentBag<double>> latencies = new();
    /// <summary>
    /// Keyed by play id, so an id is held once; the value is the score the service answered. The
    /// keys are what the store is checked against after the run.
    /// </summary>
    private readonly ConcurrentDictionary<long, int> answeredPlays = new();
    private int next;
    private int refused;
    private int unanswered;

    /// <summary>
    /// Copies the keys on each read, so the caller holds a snapshot that later answers do not
    /// change.
    /// </summary>
    public IReadOnlyCollection<long> AnsweredPlays => [.. answeredPlays.Keys];

    public int Refused => refused;

    public int Unanswered => unanswered;

    public IReadOnlyDictionary<string, ConcurrentBag<double>> Latencies => latencies;

    /// <summary>Appended to the kind of each request measured, so that two parts of one run are told apart; none: "".</summary>
    public string Phase { get; set; } = "";

    public async Task RunAsync(int players, TimeSpan length, CancellationToken stop)
    {
        var setup = await SignInAsync(stop);
        var config = await SendAsync("config", () => Get("api/v2/config", setup), stop);
        var tutorial = config!.RootElement.GetProperty("TUTORIAL_PID").GetInt64();
        var detail = await SendAsync("product", () => Get($"api/product/{tutorial}", setup), stop);
        var chartUrl = detail!.RootElement.GetProperty("pattern_file_url")[0].GetString()!;
        // The chart is fetched directly, not through SendAsync: it is neither timed nor sent
        // again.
        var play = PerfectPlay.Of(await http.GetStringAsync(chartUrl, stop), detail.RootElement.GetProperty("length").GetSingle(), 0);
        Console.WriteLine($"Chart: tutorial {tutorial}, last note at {play.LastNoteEnd:0.0} s, perfect score {play.Score}");

        // Counts up from here, after the set-up requests, so their time does not shorten the play.
        var deadline = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, players).Select(i => PlayerAsync(i, players, tutorial, play, deadline, length, stop)));
    }

    /// <summary>
    /// With a last note at 100 s, player 50 of 200 first waits 25 s. The clock is looked at only
    /// between plays, so a play begun just before the length still runs to its end and ranking.
    /// </summary>
    private async Task PlayerAsync(int index, int players, long tutorial, PerfectPlay play, Stopwatch clock, TimeSpan length, CancellationToken stop)
    {
        // Players arrive spread over the chart's length, so that starts and ends do not all come at once.
        await Task.Delay(TimeSpan.FromSeconds(play.LastNoteEnd * index / players), stop);
        var token = await SignInAsync(stop);
        while (clock.Elapsed < length && !stop.IsCancellationRequested)
        {
            var start = await SendAsync("play start", () => Post("api/play/request", token, Form(("product_id", Text(tutorial)), ("difficulty", "0"))), stop);
            // A player whose start is refused leaves the run; the others go on.
            if (start == null) return;
            var playId = start.RootElement.GetProperty("request_id").GetInt64();
            // The end is sent half a second after the last note, never before the chart could have
            // been played through.
            await Task.Delay(TimeSpan.FromSeconds(play.LastNoteEnd + 0.5), stop);
            var end = await SendAsync("play end", () => Post($"api/play/request/{playId}", token, EndForm(tutorial, play)), stop);
            // Only an end answered with 200 is noted: the service has then confirmed the play and
            // must have it stored. After a refused end the player carries on.
            if (end != null) answeredPlays[playId] = end.RootElement.GetProperty("score").GetInt32();
            await SendAsync("ranking", () => Get($"api/product/{tutorial}/rank?difficulty=0", token), stop);
        }
    }

    /// <summary>
    /// Each call makes up a new device id, so no two players share one. It is made outside the
    /// request lambda, so a login sent again carries the same id.
    /// </summary>
    public async Task<string> SignInAsync(CancellationToken stop)
    {
        var device = Guid.NewGuid().ToString("D");
        var login = await SendAsync("login", () => Post("api/user/login", null, Form(("type", "anony"), ("access_token", device))), stop);
        return login!.RootElement.GetProperty("token").GetString()!;
    }

    /// <summary>Sends until answered; null when the service refused (counted) or the run stopped.</summary>
    private async Task<JsonDocument?> SendAsync(string kind, Func<HttpRequestMessage> build, CancellationToken stop)
    {
        // Each failed send is followed by a 100 ms pause, so 600 attempts keep trying for at least
        // 60 s. A stop seen here gives null; one that comes during a send or pause throws
        // OperationCanceledException instead.
        for (var attempt = 0; attempt < 600 && !stop.IsCancellationRequested; attempt++)
        {
            // Shared by all players, so requests go round the instances: with two, the indexes run
            // 1, 0, 1, 0. The uint cast keeps the index from turning negative once the counter
            // wraps past int.MaxValue.
            var service = services[(int)((uint)Interlocked.Increment(ref next) % services.Count)];
            // Built anew for each attempt, because HttpClient refuses to send the same message
            // twice.
            var request = build();
            request.RequestUri = new Uri(service.BaseAddress, request.RequestUri!.OriginalString);
            var watch = Stopwatch.StartNew();
            try
            {
                using var answer = await http.SendAsync(request, stop);
                var body = await answer.Content.ReadAsStringAsync(stop);
                // Taken after the whole body is read, and from this attempt alone: time lost on a
                // dead instance shows in Unanswered, not here. Phase is read now, so a request
                // that spans a change counts to the later phase.
                latencies.GetOrAdd(kind + Phase, _ => []).Add(watch.Elapsed.TotalMilliseconds);
                // Nothing but 200 is taken as success; any other status, even another 2xx, counts
                // as refused.
                if (answer.StatusCode == HttpStatusCode.OK) return JsonDocument.Parse(body);
                Interlocked.Increment(ref refused);
                Console.Error.WriteLine($"{kind}: {(int)answer.StatusCode} {body}");
                return null;
            }
            catch (HttpRequestException)
            {
                // The instance is down (killed); try again on the next one after a moment.
                Interlocked.Increment(ref unanswered);
                await Task.Delay(100, stop);
            }
        }
        return null;
    }

    /// <summary>
    /// The path stays relative because SendAsync chooses the instance for each attempt.
    /// </summary>
    private static HttpRequestMessage Get(string path, string? token) => WithToken(new HttpRequestMessage(HttpMethod.Get, new Uri(path, UriKind.Relative)), token);

    private static HttpRequestMessage Post(string path, string? token, HttpContent content) =>
        WithToken(new HttpRequestMessage(HttpMethod.Post, new Uri(path, UriKind.Relative)) { Content = content }, token);

    private static HttpRequestMessage WithToken(HttpRequestMessage request, string? token)
    {
        if (token != null) request.Headers.Add("X-Authorization", token);
        return request;
    }

    private static FormUrlEncodedContent Form(params (string Key, string Value)[] fields) =>
        new(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));

    private static MultipartFormDataContent EndForm(long tutorial, PerfectPlay play)
    {
        var form = new MultipartFormDataContent();
        void Field(string key, string value) => form.Add(new StringContent(value), key);
        Field("product_id", Text(tutorial));
        Field("difficulty", "0");
        Field("score", Text(play.Score));
        Field("play_type", "0");
        Field("is_fullcombo", play.IsFullCombo ? "1" : "0");
        // Invariant culture keeps the decimal point whatever the machine's locale.
        Field("play_duration", (play.LastNoteEnd + 2).ToString(CultureInfo.InvariantCulture));
        Field("note_speed", "350600");
        Field("sync_time", "0");
        Field("play_log", "");
        var log = new ByteArrayContent(play.Log);
        log.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        form.Add(log, "play_log_binary", "play_log_binary.dat");
        Field("device", "load-run");
        Field("retry", "0");
        // These indexes fix the order HitCounts must have: perfect, great, good, bad, miss.
        Field("hit_perfect", Text(play.HitCounts[0]));
        Field("hit_great", Text(play.HitCounts[1]));
        Field("hit_good", Text(play.HitCounts[2]));
        Field("hit_bad", Text(play.HitCounts[3]));
        Field("miss", Text(play.HitCounts[4]));
        return form;
    }

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}
