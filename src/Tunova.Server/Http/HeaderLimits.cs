namespace Tunova.Server.Http;

/// <summary>
/// Oversized headers are refused here with a JSON message; the server's own, higher limit would answer with an empty
/// body, which the game cannot show.
/// </summary>
public static class HeaderLimits
{
    public const int MAX_HEADERS_BYTES = 32 * 1024;

    /// <summary>The server's own limit, well above ours so that our refusal is the one a client meets.</summary>
    public const int SERVER_MAX_HEADERS_BYTES = 256 * 1024;

    public const string MESSAGE_TOO_LARGE = "The request headers are too large.";

    public static void UseHeaderLimits(this WebApplication app) =>
        app.Use(async (context, next) =>
        {
            long size = 0;
            foreach (var (key, values) in context.Request.Headers)
                foreach (var value in values)
                    size += key.Length + (value?.Length ?? 0) + 4;
            if (size > MAX_HEADERS_BYTES)
            {
                context.Response.StatusCode = StatusCodes.Status431RequestHeaderFieldsTooLarge;
                await context.Response.WriteAsJsonAsync(new MessageBody(MESSAGE_TOO_LARGE));
                return;
            }
            await next(context);
        });
}
