using System.Text;

namespace Tunova.Web;

/// <summary>
/// One attempt of one request on the HTTP client: built by a request kind, sent as a task, polled
/// from the frame thread until <see cref="IsDone"/>, then read. Addresses are http or https; a
/// "file://" address is read from disk only when it lies inside the file cache, so an address
/// given by the service can never make the game read another local file.
/// </summary>
public sealed class WebApiTransfer : IDisposable
{
    private readonly List<KeyValuePair<string, string>> headers = [];
    private readonly CancellationTokenSource cancel = new();
    private HttpContent? content;
    private Task? sending;
    private long received;
    private long expected = -1;

    public WebApiTransfer(string method, string url, bool keepBody)
    {
        Method = method;
        Url = url;
        KeepBody = keepBody;
    }

    /// <summary>The client every transfer goes through; its own time-out is off, attempts carry their own.</summary>
    public static HttpClient Client { get => GameServices.Current.Http; set => GameServices.Current.Http = value; }

    /// <summary>How long one "second" of a request's time-out lasts; tests shorten it.</summary>
    public static TimeSpan TimeoutUnit { get => GameServices.Current.TimeoutUnit; set => GameServices.Current.TimeoutUnit = value; }

    public string Method { get; }

    public string Url { get; }

    /// <summary>False for kinds whose answer body is thrown away (DELETE): the text then reads empty.</summary>
    public bool KeepBody { get; }

    /// <summary>Attempt time-out in seconds (scaled by <see cref="TimeoutUnit"/>); 0 or less means none.</summary>
    public int Timeout { get; set; }

    public bool IsDone => sending is { IsCompleted: true };

    /// <summary>HTTP status of the answer; 0 after a transport failure.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>The transport failure of this attempt (no connection, time-out, abort), or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The answer body as received, or null when none was kept.</summary>
    public byte[]? Data { get; private set; }

    /// <summary>The answer body as UTF-8 text; empty when no body was kept.</summary>
    public string Text => Data is null ? "" : Encoding.UTF8.GetString(Data);

    /// <summary>True for a transport error or an HTTP status of 400 and above.</summary>
    public bool IsFailed => Error is not null || ResponseCode >= 400;

    /// <summary>
    /// True when the service answered and refused (a 4xx status): the same request would be refused again, so it is
    /// never re-sent.
    /// </summary>
    public bool IsRefused => Error is null && ResponseCode is >= 400 and < 500;

    /// <summary>0 to 1 while the body arrives; 0 until the answer's length is known.</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone)
            {
                return 1;
            }

            var total = Interlocked.Read(ref expected);
            return total > 0 ? Math.Min(1f, (float)Interlocked.Read(ref received) / total) : 0;
        }
    }

    /// <summary>
    /// Work on a 200 body that may run off the frame thread (decoding a picture); it runs inside the
    /// attempt's task, and its result or failure is read on the frame thread.
    /// </summary>
    public Func<byte[], object>? Decode { get; set; }

    /// <summary>What <see cref="Decode"/> made of the body, or null.</summary>
    public object? Decoded { get; private set; }

    /// <summary>Why <see cref="Decode"/> failed, or null.</summary>
    public string? DecodeError { get; private set; }

    /// <summary>The seconds of a Retry-After header the answer carried, or null.</summary>
    public double? RetryAfter { get; private set; }

    /// <summary>The request headers in the order they were set.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers => headers;

    public void SetContent(HttpContent body) => content = body;

    /// <summary>Adds a header in order; "Content-*" headers go with the body, as HTTP requires.</summary>
    public void SetRequestHeader(string key, string value) => headers.Add(new(key, value));

    /// <summary>Starts the attempt as a task; the frame thread polls <see cref="IsDone"/>.</summary>
    public void Send()
    {
        if (Timeout > 0)
        {
            cancel.CancelAfter(TimeoutUnit * Timeout);
        }

        sending = Run(cancel.Token);
    }

    /// <summary>Cancels the attempt; it ends as a transport error.</summary>
    public void Abort() => cancel.Cancel();

    public void Dispose()
    {
        cancel.Cancel();
        content?.Dispose();
        cancel.Dispose();
    }

    private async Task Run(CancellationToken token)
    {
        try
        {
            if (Uri.TryCreate(Url, UriKind.Absolute, out var uri) && uri.IsFile)
            {
                await ReadLocal(uri, token);
            }
            else if (uri is null || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                Error = "unsupported address";
            }
            else
            {
                await ReadRemote(uri, token);
            }

            if (Decode is not null && Data is not null && ResponseCode == 200)
            {
                DecodeBody(Data);
            }
        }
        catch (OperationCanceledException)
        {
            Fail("request timed out or was aborted");
        }
        catch (Exception e)
        {
            // Whatever ends the attempt (refused connection, broken stream, aborted transfer) is its transport error.
            Fail(e.Message);
        }
    }

    private void DecodeBody(byte[] body)
    {
        try
        {
            Decoded = Decode!(body);
        }
        catch (Exception e)
        {
            // Every decoder failure means the same to the caller: not a file it can use.
            DecodeError = e.Message;
        }
    }

    private void Fail(string message)
    {
        Error = message;
        ResponseCode = 0;
        Data = null;
    }

    private async Task ReadRemote(Uri uri, CancellationToken token)
    {
        using var message = new HttpRequestMessage(new HttpMethod(Method), uri) { Content = content };
        foreach (var (key, value) in headers)
        {
            if (!message.Headers.TryAddWithoutValidation(key, value))
            {
                message.Content ??= new ByteArrayContent([]);
                message.Content.Headers.Remove(key);
                message.Content.Headers.TryAddWithoutValidation(key, value);
            }
        }

        using var answer = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token);
        Interlocked.Exchange(ref expected, answer.Content.Headers.ContentLength ?? -1);
        await using var stream = await answer.Content.ReadAsStreamAsync(token);
        var body = await ReadAll(stream, token);
        ResponseCode = (long)answer.StatusCode;
        RetryAfter = answer.Headers.RetryAfter?.Delta?.TotalSeconds;
        Data = KeepBody ? body : null;
    }

    private async Task ReadLocal(Uri uri, CancellationToken token)
    {
        var path = Path.GetFullPath(uri.LocalPath);
        if (!path.StartsWith(Path.GetFullPath(Api.WebApi.CACHE_PATH), StringComparison.Ordinal))
        {
            Error = "local file outside the cache";
            return;
        }

        await using var stream = File.OpenRead(path);
        Interlocked.Exchange(ref expected, stream.Length);
        Data = await ReadAll(stream, token);
        ResponseCode = 200;
    }

    private async Task<byte[]> ReadAll(Stream stream, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int count;
        while ((count = await stream.ReadAsync(chunk, token)) > 0)
        {
            buffer.Write(chunk, 0, count);
            Interlocked.Add(ref received, count);
        }

        return buffer.ToArray();
    }
}
