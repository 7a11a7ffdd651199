/*
 * Gives failed requests a JSON message through two middlewares. The exception handler maps a
 * thrown exception to a status and text, while the status code step fills in error responses that
 * ended without a body. Both write a MessageBody; only the first logs.
 */
using Microsoft.AspNetCore.Diagnostics;

namespace Tunova.Server.Http;

/// <summary>Turns failures into JSON refusals: oversized or unreadable bodies are the client's fault, the rest is logged.</summary>
public static class ErrorHandling
{
    public static void UseJsonErrors(this WebApplication app)
    {
        app.UseExceptionHandler(handler => handler.Run(async context =>
        {
            var error = context.Features.Get<IExceptionHandlerFeature>()?.Error;
            // Order matters: the 413 case must precede the general BadHttpRequestException case,
            // which would otherwise take it and which keeps the exception's own status.
            var (status, message) = error switch
            {
                BadHttpRequestException bad when bad.StatusCode == StatusCodes.Status413PayloadTooLarge =>
                    (StatusCodes.Status413PayloadTooLarge, "The request body is too large."),
                BadHttpRequestException bad => (bad.StatusCode, "The request could not be read."),
                InvalidDataException => (StatusCodes.Status400BadRequest, "The form could not be read."),
                _ => (StatusCodes.Status500InternalServerError, "The service failed; please try again."),
            };
            // The exception's details go to the log only; the client gets the fixed text.
            if (status >= 500)
                app.Logger.LogError(error, "Unhandled failure on {Method} {Path}", context.Request.Method, context.Request.Path.Value);
            context.Response.StatusCode = status;
            await context.Response.WriteAsJsonAsync(new MessageBody(message));
        }));
        app.UseStatusCodePages(async status =>
        {
            var response = status.HttpContext.Response;
            // A response that has begun, or has a length or content type, already carries its own
            // answer, such as a message from ApiResults, and is left alone.
            if (response.HasStarted || response.ContentLength > 0 || response.ContentType != null) return;
            var message = response.StatusCode switch
            {
                StatusCodes.Status404NotFound => "Not found.",
                StatusCodes.Status405MethodNotAllowed => "This method is not allowed here.",
                StatusCodes.Status401Unauthorized => "Sign in again: the access token is missing or unknown.",
                _ => "The request was refused.",
            };
            await response.WriteAsJsonAsync(new MessageBody(message));
        });
    }
}
