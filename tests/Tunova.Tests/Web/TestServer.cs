/*
 * Listens on a free loopback port and serves the tests over real HTTP. Serve accepts connections
 * in a loop and starts Handle for each without waiting for it, so answers can overlap. Handle
 * reads the whole request, queues it as Recorded, asks Answer for a Reply and writes that out
 * after its delay. Tests set Answer or Routes beforehand and read Requests afterwards; Dispose
 * ends the loop and any delayed answers.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tunova.Tests.Web;

/// <summary>A real HTTP server on 127.0.0.1 that records every request and answers as the test says.</summary>
public sealed class TestServer : IDisposable
{
    private readonly HttpListener listener = new();
    /// <summary>
    /// Concurrent because handlers add to it while the test thread reads it.
    /// </summary>
    private readonly ConcurrentQueue<Recorded> received = new();
    private readonly CancellationTokenSource stop = new();

    public TestServer()
    {
        var port = FreePort();
        BaseUrl = $"http://127.0.0.1:{port}/";
        // Looks the route up on each request, so entries added to or cleared from Routes later
        // take effect without setting Answer again.
        Answer = recorded => Routes.TryGetValue(recorded.Path, out var reply) ? reply : new Reply(200, "{}");
        listener.Prefixes.Add(BaseUrl);
        listener.Start();
        _ = Serve();
    }

    /// <summary>The server's address, ending in "/".</summary>
    public string BaseUrl { get; }

    /// <summary>Answers by path (query included), for tests that set up a small service.</summary>
    public ConcurrentDictionary<string, Reply> Routes { get; } = new();

    /// <summary>What the server answers: the route of the path, else 200 with an empty JSON object.</summary>
    public Func<Recorded, Reply> Answer { get; set; }

    /// <summary>
    /// Each read copies the queue, so a list already taken does not grow as more requests arrive.
    /// </summary>
    public IReadOnlyList<Recorded> Requests => received.ToArray();

    public void Dispose()
    {
        // Cancelling first ends the delays in Handle; closing the listener then makes the pending
        // accept in Serve throw, which ends its loop.
        stop.Cancel();
        listener.Close();
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port, which is read back before the probe lets it
        // go.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            // Not awaited, so a reply with a long Delay does not hold up the next request.
            _ = Handle(context);
        }
    }

    private async Task Handle(HttpListenerContext context)
    {
        var request = context.Request;
        using var body = new MemoryStream();
        await request.InputStream.CopyToAsync(body);
        var headers = request.Headers.AllKeys.Select(key => new KeyValuePair<string, string>(key!, request.Headers[key]!)).ToList();
        var recorded = new Recorded(request.HttpMethod, request.RawUrl ?? "", headers, body.ToArray());
        // Queued before Answer runs, so an Answer that counts Requests sees the current request
        // too: the first one sees 1.
        received.Enqueue(recorded);
        var reply = Answer(recorded);
        try
        {
            if (reply.Delay > TimeSpan.Zero)
            {
                await Task.Delay(reply.Delay, stop.Token);
            }

            context.Response.StatusCode = reply.Status;
            if (reply.RetryAfter is { } seconds)
            {
                context.Response.Headers["Retry-After"] = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            // Bytes, when given, takes precedence over Body. The status and headers are set before
            // the body is written, since they are sent ahead of it.
            var bytes = reply.Bytes ?? Encoding.UTF8.GetBytes(reply.Body);
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
        catch (Exception e) when (e is OperationCanceledException or HttpListenerException or ObjectDisposedException or IOException)
        {
            // The client gave up (a time-out) or the test ended; nothing is left to answer.
        }
    }

    public sealed record Recorded(string Method, string Path, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body)
    {
        /// <summary>When the request arrived, in <see cref="System.Diagnostics.Stopwatch"/> ticks.</summary>
        public long At { get; } = System.Diagnostics.Stopwatch.GetTimestamp();

        public string BodyText => Encoding.UTF8.GetString(Body);

        /// <summary>
        /// Ignores case, as HTTP header names do. With no match, the default pair gives a null
        /// value.
        /// </summary>
        public string? Header(string name) =>
            Headers.FirstOrDefault(pair => string.Equals(pair.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

        public List<string> HeaderNames => Headers.Select(pair => pair.Key).ToList();
    }

    public sealed record Reply(int Status, string Body = "", byte[]? Bytes = null)
    {
        /// <summary>
        /// Zero unless set, which answers at once.
        /// </summary>
        public TimeSpan Delay { get; init; }

        /// <summary>Seconds of a Retry-After header, or none.</summary>
        public int? RetryAfter { get; init; }
    }
}
