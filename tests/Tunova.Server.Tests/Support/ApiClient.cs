using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Tunova.Server.Tests.Support;

/// <summary>Talks to the service the way the game does: form posts, the "X-Authorization" header, multipart play ends.</summary>
/// <param name="handler">Sends the requests (from an address of the test's choosing, say); none: a handler of its own.</param>
public sealed class ApiClient(Uri baseAddress, HttpMessageHandler? handler = null) : IDisposable
{
    private readonly HttpClient http = new(handler ?? new HttpClientHandler()) { BaseAddress = baseAddress };

    public string? Token { get; private set; }

    public sealed record Answer(HttpStatusCode Status, JsonElement Json, string Text, HttpContentHeaders Headers, HttpResponseHeaders ResponseHeaders)
    {
        public string Message => Json.GetProperty("message").GetString()!;
    }

    public async Task<Answer> LoginAsync(Guid device, string type = "anony")
    {
        var answer = await PostFormAsync("api/user/login", ("type", type), ("access_token", device.ToString("D")));
        if (answer.Status == HttpStatusCode.OK) UseToken(answer.Json.GetProperty("token").GetString()!);
        return answer;
    }

    public void UseToken(string? token)
    {
        Token = token;
        http.DefaultRequestHeaders.Remove("X-Authorization");
        if (token != null) http.DefaultRequestHeaders.Add("X-Authorization", token);
    }

    public Task<Answer> GetAsync(string path) => SendAsync(new HttpRequestMessage(HttpMethod.Get, path));

    public Task<Answer> DeleteAsync(string path) => SendAsync(new HttpRequestMessage(HttpMethod.Delete, path));

    public Task<Answer> PostFormAsync(string path, params (string Key, string Value)[] fields) =>
        SendAsync(new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value))),
        });

    /// <summary>A form post that moves money, under a new idempotency key, as the game sends each purchase.</summary>
    public Task<Answer> PayAsync(string path, params (string Key, string Value)[] fields) => PayAsync(path, NewKey(), fields);

    /// <summary>A form post that moves money, under the given idempotency key: the game's re-send of one purchase.</summary>
    public Task<Answer> PayAsync(string path, string idempotencyKey, params (string Key, string Value)[] fields) =>
        SendAsync(Keyed(new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value))),
        }, idempotencyKey));

    /// <summary>A JSON post that moves money, under <paramref name="idempotencyKey"/> or a new one.</summary>
    public Task<Answer> PayJsonAsync(string path, string body, string? idempotencyKey = null) =>
        SendAsync(Keyed(new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") }, idempotencyKey ?? NewKey()));

    public static string NewKey() => Guid.NewGuid().ToString("N");

    /// <summary>A PUT with a JSON body and no content type, as the game's PUT requests go out.</summary>
    public Task<Answer> PutRawAsync(string path, string body)
    {
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        return SendAsync(new HttpRequestMessage(HttpMethod.Put, path) { Content = content });
    }

    /// <summary>A POST with a JSON body, as the game's POST-JSON requests go out.</summary>
    public Task<Answer> PostJsonAsync(string path, string body) =>
        SendAsync(new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") });

    public async Task<long> StartPlayAsync(long productId, int difficulty)
    {
        var answer = await PostFormAsync("api/play/request", ("product_id", Text(productId)), ("difficulty", Text(difficulty)));
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        return answer.Json.GetProperty("request_id").GetInt64();
    }

    /// <summary>The play-end form in the game's field order, the log as a file part named after its field.</summary>
    public Task<Answer> EndPlayAsync(long playId, long productId, int difficulty, int score, int playType, bool fullCombo, float duration, int[] hits, byte[] log) =>
        SendAsync(new HttpRequestMessage(HttpMethod.Post, $"api/play/request/{playId}") { Content = PlayEndForm(productId, difficulty, score, playType, fullCombo, duration, hits, log) });

    public MultipartFormDataContent PlayEndForm(long productId, int difficulty, int score, int playType, bool fullCombo, float duration, int[] hits, byte[] log)
    {
        var form = new MultipartFormDataContent();
        void Field(string key, string value) => form.Add(new StringContent(value), key);
        Field("product_id", Text(productId));
        Field("difficulty", Text(difficulty));
        Field("score", Text(score));
        Field("play_type", Text(playType));
        Field("is_fullcombo", fullCombo ? "1" : "0");
        Field("play_duration", duration.ToString(CultureInfo.InvariantCulture));
        Field("note_speed", "350600");
        Field("sync_time", "0");
        Field("play_log", "");
        var bytes = new ByteArrayContent(log);
        bytes.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        form.Add(bytes, "play_log_binary", "play_log_binary.dat");
        Field("device", "test-desktop");
        Field("retry", "0");
        Field("hit_perfect", Text(hits[0]));
        Field("hit_great", Text(hits[1]));
        Field("hit_good", Text(hits[2]));
        Field("hit_bad", Text(hits[3]));
        Field("miss", Text(hits[4]));
        return form;
    }

    /// <summary>Plays <paramref name="play"/> from start to end and returns the play-end answer.</summary>
    public async Task<Answer> PlayAsync(long productId, int difficulty, SimulatedPlay play, int? claimedScore = null)
    {
        var playId = await StartPlayAsync(productId, difficulty);
        return await EndPlayAsync(playId, productId, difficulty, claimedScore ?? Tunova.Util.DoubleScoreToIntScore(play.TotalScore),
            0, play.IsFullCombo, 8f, play.HitCounts, play.Log);
    }

    public async Task<Answer> SendAsync(HttpRequestMessage request)
    {
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        var json = text.Length > 0 && (response.Content.Headers.ContentType?.MediaType?.Contains("json") ?? false)
            ? JsonDocument.Parse(text).RootElement.Clone()
            : default;
        return new Answer(response.StatusCode, json, text, response.Content.Headers, response.Headers);
    }

    private static HttpRequestMessage Keyed(HttpRequestMessage request, string idempotencyKey)
    {
        request.Headers.Add("Idempotency-Key", idempotencyKey);
        return request;
    }

    public Task<byte[]> DownloadAsync(string url) => http.GetByteArrayAsync(url);

    public Task<HttpResponseMessage> GetRawAsync(string url) => http.GetAsync(url);

    public static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    public void Dispose() => http.Dispose();
}
