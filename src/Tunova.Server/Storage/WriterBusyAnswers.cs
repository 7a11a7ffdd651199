using System.Globalization;
using Tunova.Server.Http;

namespace Tunova.Server.Storage;

/// <summary>Answers a write refused by a full <see cref="Writer"/> with 503, Retry-After and a message; nothing to log.</summary>
public sealed class WriterBusyAnswers(RequestDelegate next)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (WriterFullException) when (!context.Response.HasStarted)
        {
            context.Response.Clear();
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            context.Response.Headers.RetryAfter = WriterFullException.RETRY_AFTER_SECONDS.ToString(CultureInfo.InvariantCulture);
            await context.Response.WriteAsJsonAsync(new MessageBody(WriterFullException.MESSAGE));
        }
    }
}
