using System.Diagnostics;

namespace Tunova.Server.Http;

/// <summary>
/// One structured log line per request: verb, path, status and time. The query string is left out on purpose (a
/// web page's one-time code travels in it), and so are the secret names in paths (<see cref="LoggedPaths"/>).
/// </summary>
public sealed class RequestLogMiddleware(RequestDelegate next, ILogger<RequestLogMiddleware> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            logger.LogInformation("{Method} {Path} answered {StatusCode} in {ElapsedMs:0.0} ms",
                context.Request.Method, LoggedPaths.Of(context.Request.Path.Value), context.Response.StatusCode,
                Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }
}
